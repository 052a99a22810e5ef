/*
 * Writes an attempt's outcome as one line of space-separated fields and rebuilds it from that
 * line. Both directions depend on the same field order, so a change to one needs the other changed
 * too. A line that does not fit gives null.
 */
using System.Globalization;

namespace Flingfolk.Checking;

/// <summary>
/// One outcome as a worker prints it and the check reads it back:
/// <c>attempt T@K#SEED/FPS RESULT THROWS FLIGHT perfect|deviated STAGE</c> (the stage from 0, <c>-</c> when not known),
/// or <c>attempt T@K#SEED/FPS Failed MESSAGE</c>.
/// </summary>
public static class WorkerLine
{
    private const string Prefix = "attempt ";

    private const string UnknownStage = "-";

    public static string Format(AttemptOutcome outcome)
    {
        var tap = outcome.Attempt.ToString();
        // Line breaks in the message become spaces, because a second line would not be read as
        // part of this outcome.
        if (outcome.Failure is { } failure) return $"{Prefix}{tap} {AttemptOutcome.Failed} {failure.ReplaceLineEndings(" ")}";
        // The invariant culture and R let the flight time read back as the same double.
        return string.Create(CultureInfo.InvariantCulture,
            $"{Prefix}{tap} {outcome.Result} {outcome.Throws} {outcome.FlightSeconds:R} {(outcome.Perfect ? "perfect" : "deviated")} {(outcome.Stage is { } stage ? stage.ToString(CultureInfo.InvariantCulture) : UnknownStage)}");
    }

    public static AttemptOutcome? Parse(string line)
    {
        if (!line.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        // At most three parts, so "Failed no such level" keeps "no such level" whole.
        var parts = line[Prefix.Length..].Split(' ', 3);
        if (parts.Length < 3 || !Attempt.TryParse(parts[0], out var tap)) return null;
        if (parts[1] == AttemptOutcome.Failed) return AttemptOutcome.Broken(tap, parts[2]);
        var rest = parts[2].Split(' ');
        // NumberStyles.None takes digits alone: "-1" throws rejects the line.
        if (rest.Length != 4
            || !int.TryParse(rest[0], NumberStyles.None, CultureInfo.InvariantCulture, out var throws)
            || !double.TryParse(rest[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var flight)
            || rest[2] is not ("perfect" or "deviated"))
            return null;
        int? stage = null;
        if (rest[3] != UnknownStage)
        {
            if (!int.TryParse(rest[3], NumberStyles.None, CultureInfo.InvariantCulture, out var known)) return null;
            stage = known;
        }
        return new AttemptOutcome(tap.Tap, parts[1], throws, flight, rest[2] == "perfect") { Pass = tap.Pass, Seed = tap.Seed, Fps = tap.Fps, Stage = stage };
    }
}
