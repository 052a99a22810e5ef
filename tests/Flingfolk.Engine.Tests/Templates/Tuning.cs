using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Tests.Templates;

/// <summary>A plain designer record inside a component.</summary>
internal sealed class Tuning
{
    public float speed;
    public List<string> tags = [];
    public Node? target;
}
