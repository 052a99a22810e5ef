namespace Flingfolk.Game.Editing;

/// <summary>What the program hands the editor: the templates it may place and the sweep it may run.</summary>
public sealed class LevelEditorOptions
{
    /// <summary>The templates of the palette, such as "Props/Barrel" and "Characters/Boid", in the order shown.</summary>
    public IReadOnlyList<string> Palette { get; init; } = [];

    /// <summary>Runs the checker's sweep off the frame; null where this build has none.</summary>
    public ILevelSweep? Sweep { get; init; }

    /// <summary>The template a crowd fill places.</summary>
    public string Bystander { get; init; } = "Characters/Boid";

    /// <summary>The group a crowd fill adds its rows to, made at the level's root when missing.</summary>
    public string BystanderGroup { get; init; } = "Bystanders";
}
