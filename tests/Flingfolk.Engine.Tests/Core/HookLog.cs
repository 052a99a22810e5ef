using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Tests.Core;

/// <summary>
/// The shared record of what happened, in order. It is an asset so that template instances keep pointing at the
/// same log as the template instead of getting a copy.
/// </summary>
internal sealed class HookLog : Asset
{
    private readonly List<string> entries = [];

    public IReadOnlyList<string> Entries => entries;

    public void Add(string entry) => entries.Add(entry);

    /// <summary>Everything recorded so far, and forgets it.</summary>
    public string[] Take()
    {
        var taken = entries.ToArray();
        entries.Clear();
        return taken;
    }
}
