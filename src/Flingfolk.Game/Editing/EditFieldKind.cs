namespace Flingfolk.Game.Editing;

/// <summary>How the field panel edits a field: typed as a number, toggled, cycled through names, or typed as a name.</summary>
public enum EditFieldKind
{
    /// <summary>A number typed in, held in its range.</summary>
    Number,

    /// <summary>A whole number typed in: no decimal point is taken.</summary>
    Whole,

    /// <summary>True or false: a click turns it over.</summary>
    Toggle,

    /// <summary>One of an enum's names: a click moves to the next.</summary>
    Choice,

    /// <summary>A name typed in: a node of the level, an asset, or plain text. The reader says when it names nothing.</summary>
    Name,
}
