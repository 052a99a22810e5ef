using Flingfolk.Engine.Content;
using Flingfolk.Engine.Rendering;

namespace Flingfolk.Game.Flow;

/// <summary>A crowd member's look for each life state.</summary>
public sealed class MaterialPreset : Asset
{
    public Material? deadMaterial;
    public Material? freeMaterial;
    public Material? controlledMaterial;
}
