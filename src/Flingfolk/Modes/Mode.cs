using System.CommandLine;

namespace Flingfolk.Modes;

/// <summary>
/// One way the program runs. A mode declares the options only it has, names every option it takes, refuses the rest
/// with a usage error that says why, checks what must go together within it, and starts its runner with a record of
/// what was asked.
/// </summary>
public abstract class Mode(SharedOptions shared)
{
    protected SharedOptions Shared { get; } = shared;

    /// <summary>Options only this mode has; the command line declares each once, on the root.</summary>
    public virtual IReadOnlyList<Option> Own => [];

    /// <summary>The usage line printed with this mode's usage errors.</summary>
    public abstract string Usage { get; }

    /// <summary>Every option the mode takes: its own and the shared ones it uses.</summary>
    protected abstract IReadOnlyCollection<Option> Takes { get; }

    /// <summary>Whether the options given ask for this mode; the dispatch asks the modes in turn and the first one wins.</summary>
    public abstract bool Selects(ParseResult parsed);

    /// <summary>What one of this mode's own options is for, said when another mode is given it.</summary>
    public virtual string? Misplaced(Option option) => null;

    /// <summary>Refuses what the mode does not take, then starts it. <paramref name="misplaced"/> says what a foreign option is for.</summary>
    public int Run(ParseResult parsed, Func<Option, string> misplaced, TextWriter output, TextWriter error)
    {
        foreach (var option in SharedOptions.Given(parsed))
        {
            if (!Takes.Contains(option)) return Fail(error, Refusal(option) ?? misplaced(option));
        }
        return Start(parsed, output, error);
    }

    /// <summary>Why this mode does not take an option, when that says more than what the option is for.</summary>
    protected virtual string? Refusal(Option option) => null;

    /// <summary>Checks what must go together within the mode, builds its options and runs it.</summary>
    protected abstract int Start(ParseResult parsed, TextWriter output, TextWriter error);

    protected int Fail(TextWriter error, string message) => CommandLine.Fail(error, [message], Usage);

    protected static string UsageLine(string forms) => $"Usage: {forms}   (flingfolk --help for more)";
}
