using Flingfolk.Engine.Content;

namespace Flingfolk.Checking;

/// <summary>
/// The content folder read once for all the attempts of a check: every file that reads, in a frozen store that each
/// attempt's runtime looks in before the files. The game changes no loaded asset (what it changes, it copies first),
/// so attempts sharing it play as if each had read the files itself.
/// </summary>
public static class SharedContent
{
    public static AssetStore Load(string contentRoot)
    {
        var store = new AssetStore(contentRoot);
        foreach (var name in ContentCheck.AssetNames(contentRoot))
        {
            try
            {
                store.Load(name, typeof(Asset));
            }
            catch (Exception unreadable) when (unreadable is ContentException or ArgumentException)
            {
                // Left out: an attempt that needs it reads it and meets the same refusal, which the check reports.
            }
        }
        store.Freeze();
        return store;
    }
}
