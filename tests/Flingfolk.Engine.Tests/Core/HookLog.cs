using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Tests.Core;

/// <summary>
/// The shared record of what happened, in order. It is an asset so that template instances keep pointing at the
/// same log as the template instead of getting a copy.
/// </summary>
internal sealed class HookLog : Asset
{
    private readonly List<string> _entries = [];

    public IReadOnlyList<string> Entries => _entries;

    public void Add(string entry) => _entries.Add(entry);

    /// <summary>Everything recorded so far, and forgets it.</summary>
    public string[] Take()
    {
        var taken = _entries.ToArray();
        _entries.Clear();
        return taken;
    }
}
