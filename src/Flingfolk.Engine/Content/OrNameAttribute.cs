namespace Flingfolk.Engine.Content;

/// <summary>
/// A whole-number field that content may also give as a name (<c>"parent": "Chest"</c> for <c>"parent": 1</c>):
/// a string is stored in the designer field <see cref="NameField"/> instead, and the owner resolves it, since only
/// the owner knows what the names stand for.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OrNameAttribute(string nameField) : Attribute
{
    /// <summary>The string field that takes the name.</summary>
    public string NameField { get; } = nameField;
}
