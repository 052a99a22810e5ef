using Flingfolk.Engine.Core;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Crowd;

namespace Flingfolk.Game.Flow;

/// <summary>The level scene's look of crowd members by life state.</summary>
public sealed class LevelSettings : Behaviour
{
    /// <summary>The settings that woke last.</summary>
    public static LevelSettings? Instance { get => Shared.instance; set => Shared.instance = value; }

    public MaterialPreset? materialPreset;

    protected override void OnWake() => Instance = this;

    /// <summary>The material for a life state; none for a value that is not a life state.</summary>
    public Material? GetMaterialForState(BoidStates state) => state switch
    {
        BoidStates.Dead => materialPreset?.deadMaterial,
        BoidStates.Controlled => materialPreset?.controlledMaterial,
        BoidStates.Free => materialPreset?.freeMaterial,
        _ => null,
    };

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal LevelSettings? instance;
    }
}
