using System.Text;

namespace Flingfolk.Engine.Ui;

/// <summary>Breaks text into lines that fit a width, at spaces where it can and inside a word only when one word is wider.</summary>
public static class TextWrap
{
    /// <summary>
    /// <paramref name="text"/> with line breaks added so no line measures wider than <paramref name="width"/>
    /// (by <paramref name="measure"/>); the breaks already in it stay. A width of zero or less wraps nothing.
    /// </summary>
    public static string Wrap(string text, float width, Func<string, float> measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        if (width <= 0f || text.Length == 0) return text;
        var result = new StringBuilder(text.Length + 16);
        var paragraphs = text.Split('\n');
        for (var p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0) result.Append('\n');
            var line = new StringBuilder();
            foreach (var word in paragraphs[p].Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= width)
                {
                    line.Clear().Append(candidate);
                    continue;
                }
                if (line.Length > 0)
                {
                    result.Append(line).Append('\n');
                    line.Clear();
                }
                // A word wider than the line on its own is cut where it must be.
                var rest = word;
                while (rest.Length > 1 && measure(rest) > width)
                {
                    var fits = 1;
                    while (fits < rest.Length && measure(rest[..(fits + 1)]) <= width) fits++;
                    result.Append(rest.AsSpan(0, fits)).Append('\n');
                    rest = rest[fits..];
                }
                line.Append(rest);
            }
            result.Append(line);
        }
        return result.ToString();
    }
}
