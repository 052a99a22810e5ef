using System.Globalization;

namespace Flingfolk.Game.Editing;

/// <summary>
/// What the field panel takes as a designer types. A number field takes digits, a point and a sign, and refuses a
/// key that could only lead out of the field's range: a point in a whole number, a sign where nothing below zero is
/// allowed, and a digit that takes the number past the end of the range it is heading for (more digits only take it
/// further). A number still short of its range, 0 where the least is 0.001, is held to the range when it is kept.
/// </summary>
public static class FieldTyping
{
    /// <summary>The text after <paramref name="key"/> is typed into <paramref name="text"/>, or null when the field refuses it.</summary>
    public static string? Type(EditField field, string text, char key)
    {
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(text);
        if (field.Kind == EditFieldKind.Name) return IsNameCharacter(key) ? text + key : null;
        if (field.Kind is not (EditFieldKind.Number or EditFieldKind.Whole)) return null;
        switch (key)
        {
            case '-':
                return text.Length == 0 && field.Limit.Min < 0 ? "-" : null;
            case '.':
                return field.IsWhole || text.Contains('.', StringComparison.Ordinal) ? null : text + ".";
            case >= '0' and <= '9':
                var next = text + key;
                if (!double.TryParse(next, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) return next;
                var negative = next.StartsWith('-');
                if (!negative && value > field.Limit.Max) return null;
                if (negative && value < field.Limit.Min) return null;
                return next;
            default:
                return null;
        }
    }

    /// <summary>The value the typed text is kept as: held inside the range, whole where the field is; null when it is no number yet.</summary>
    public static double? Held(EditField field, string text)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) return null;
        var held = Math.Clamp(value, field.Limit.Min, field.Limit.Max);
        return field.IsWhole ? Math.Round(held) : held;
    }

    /// <summary>Letters, digits and the marks of node paths and asset names ("Stage1/Hole", "Props/Hole").</summary>
    private static bool IsNameCharacter(char key) => char.IsAsciiLetterOrDigit(key) || key is '/' or '_' or '-' or '.' or ' ' or '#';
}
