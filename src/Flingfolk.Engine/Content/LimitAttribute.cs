namespace Flingfolk.Engine.Content;

/// <summary>
/// The range content may give a number field. It holds for every number of the value: each axis of a vector, each
/// channel of a colour, each entry of a list. The reader refuses anything outside with the file, the JSON path and
/// the range.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LimitAttribute : Attribute
{
    public LimitAttribute(LimitKind kind) => Limit = ContentLimits.Of(kind);

    /// <summary>A range of its own, for a number no kind describes.</summary>
    public LimitAttribute(double min, double max) => Limit = new ContentLimit(min, max, null);

    public ContentLimit Limit { get; }
}
