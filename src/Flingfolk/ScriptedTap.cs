using System.Globalization;

namespace Flingfolk;

/// <summary>
/// One scripted throw: the meter value to tap at, and on which pass. For the first throw <see cref="Pass"/> K fires on
/// the K-th time the meter reads <see cref="Value"/>; a later throw reuses the meter's frozen value and fires K − 1
/// seconds after the crowd has come to rest. Written <c>T@K</c> on the command line; plain <c>T</c> is <c>T@1</c>.
/// </summary>
public readonly record struct ScriptedTap(float Value, int Pass = 1)
{
    /// <summary>The meter's middle, the centre of the goal zone.</summary>
    public const float Perfect = 0.5f;

    /// <summary>The latest pass a script may ask for (a minute and more of a swinging meter).</summary>
    public const int MaxPass = 100;

    public static implicit operator ScriptedTap(float value) => new(value);

    /// <summary>Reads <c>T</c>, <c>perfect</c>, <c>T@K</c> or <c>perfect@K</c>; false for anything else or out of range.</summary>
    public static bool TryParse(string text, out ScriptedTap tap)
    {
        tap = default;
        var at = text.IndexOf('@');
        var valueText = at < 0 ? text : text[..at];
        var pass = 1;
        if (at >= 0 && !(int.TryParse(text.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out pass) && pass is >= 1 and <= MaxPass))
            return false;
        float value;
        if (string.Equals(valueText, "perfect", StringComparison.OrdinalIgnoreCase)) value = Perfect;
        else if (!(float.TryParse(valueText, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value is >= 0 and <= 1)) return false;
        tap = new ScriptedTap(value, pass);
        return true;
    }

    public override string ToString() =>
        Pass == 1 ? Value.ToString("R", CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"{Value:R}@{Pass}");
}
