using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Editing;

/// <summary>
/// The way from the level select into the editor: when the program offers it (the game runs from a content folder
/// it may write), each tile carries an EDIT button, and a click on one asks the program to open that level in the
/// editor.
/// </summary>
public static class LevelEditEntry
{
    /// <summary>The tiles show their EDIT buttons.</summary>
    public static bool IsOffered
    {
        get => Shared.offered;
        set => Shared.offered = value;
    }

    /// <summary>The level (by catalogue index) an EDIT button asked for, or null.</summary>
    public static int? Requested => Shared.requested;

    /// <summary>Asks for the level to be opened in the editor.</summary>
    public static void Request(int levelIndex) => Shared.requested = levelIndex;

    private static Statics Shared => RuntimeLocal<Statics>.Value;

    /// <summary>What the type keeps for the whole run: one set for each runtime, never shared between two.</summary>
    private sealed class Statics
    {
        internal bool offered;
        internal int? requested;
    }
}
