using Flingfolk.Engine.Core;
using Flingfolk.Engine.Tests.Core;

namespace Flingfolk.Engine.Tests.Templates;

/// <summary>A component holding every kind of value a template copies: references in and out, an asset, lists, a record.</summary>
internal sealed class Wiring : Component
{
    public Node? self;
    public Node? child;
    public Wiring? peer;
    public Node? outside;
    public HookLog? asset;
    public List<int> numbers = [];
    public List<Node> nodes = [];
    public List<List<int>> grid = [];
    public Tuning tuning = new();
}
