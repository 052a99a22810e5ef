using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Rendering;

/// <summary>Sunlight along its node's forward axis.</summary>
public sealed class DirectionalLight : SwitchableComponent
{
    public Color color = new(1f, 0.97f, 0.9f, 1f);

    [Limit(0, 100)]
    public float intensity = 1f;
}
