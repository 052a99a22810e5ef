using System.CommandLine;
using System.Globalization;

namespace Flingfolk.Modes;

/// <summary>Value checks that several options share, so each says what it takes in the same words.</summary>
public static class OptionChecks
{
    /// <summary>Refuses a number outside min..max with the option's own message.</summary>
    public static Option<int?> Within(this Option<int?> option, int min, int max, Func<int, string> message)
    {
        option.Validators.Add(result =>
        {
            // A token that is no number at all is left to the parser, which says so itself.
            if (result.Tokens is [var token] && int.TryParse(token.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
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
