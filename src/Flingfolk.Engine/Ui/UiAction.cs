using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Ui;

/// <summary>
/// A call wired by the designer: the public method <see cref="method"/> of the first behaviour on <see cref="target"/>
/// that has one, with no argument, or with <see cref="argument"/> read as an int, a float or a string to suit the method.
/// </summary>
public sealed class UiAction
{
    public Node? target;

    public string method = "";

    /// <summary>Null calls a method that takes nothing.</summary>
    public string? argument;
}
