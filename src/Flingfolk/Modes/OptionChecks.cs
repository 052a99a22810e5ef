using System.CommandLine;
using System.Globalization;

namespace Flingfolk.Modes;

/// <summary>Value checks that several options share, so each says what it takes in the same words.</summary>
public static class OptionChecks
{
    /// <summary>Refuses a number outside min..max with the option's own message.</summary>
    public static Option<int?> Within(this Option<int?> option, int min, int max, Func<int, string> message)
    {
        // The parser's own words for a token that is no whole number name a .NET type; say the range instead.
        option.CustomParser = result =>
        {
            var text = result.Tokens is [var only] ? only.Value : "";
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed)) return parsed;
            var range = max == int.MaxValue ? $"from {min}" : $"from {min} to {max}";
            result.AddError(string.Create(CultureInfo.InvariantCulture, $"{option.Name} takes a whole number {range}, not '{text}'."));
            return null;
        };
        option.Validators.Add(result =>
        {
            // A token that is no number was refused by the parser above; reading the value then would throw.
            if (result.Tokens is [var token] && int.TryParse(token.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
                && (value < min || value > max))
                result.AddError(message(value));
        });
        return option;
    }

    /// <summary>Refuses an empty or blank name, which would otherwise quietly mean something else.</summary>
    public static Option<string?> NotBlank(this Option<string?> option, string message)
    {
        option.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } text && string.IsNullOrWhiteSpace(text)) result.AddError(message);
        });
        return option;
    }
}
