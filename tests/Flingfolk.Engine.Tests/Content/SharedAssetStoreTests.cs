/*
 * Checks how asset stores built on a frozen store share its objects. Frozen loads the named
 * palettes and then freezes the store; new AssetStore(shared) makes a store that answers from the
 * shared one first and keeps what it loads or reloads to itself. Object identity, through Same and
 * NotSame, tells a shared asset from an own copy.
 */
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Tests.Content;

/// <summary>A frozen store shared read-only by the stores of several runtimes: same objects, nothing more loaded into it.</summary>
public sealed class SharedAssetStoreTests : IDisposable
{
    private readonly ContentFolder content = new ContentFolder()
        .Write("Data/Palette", """{ "type": "ReaderPalette", "main": [1, 0, 0] }""")
        .Write("Data/Other", """{ "type": "ReaderPalette", "main": [0, 1, 0] }""");

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The loads must come before Freeze, because a frozen store refuses names it has not loaded
    /// yet.
    /// </summary>
    private AssetStore Frozen(params string[] names)
    {
        var store = content.NewStore();
        foreach (var name in names) store.Load<ReaderPalette>(name);
        store.Freeze();
        return store;
    }

    [Fact]
    public void A_sharing_store_hands_out_the_shared_objects_and_reads_only_what_the_shared_one_lacks()
    {
        var shared = Frozen("Data/Palette");
        var first = new AssetStore(shared);
        var second = new AssetStore(shared);

        Assert.Same(shared.Load<ReaderPalette>("Data/Palette"), first.Load<ReaderPalette>("Data/Palette"));
        Assert.Same(first.Load<ReaderPalette>("Data/Palette"), second.Load<ReaderPalette>("Data/Palette"));
        var own = first.Load<ReaderPalette>("Data/Other");
        // The shared store lacks Data/Other, so each sharing store reads the file for itself and
        // gets its own object.
        Assert.NotSame(own, second.Load<ReaderPalette>("Data/Other"));
        // Still refused after both loads above, so they added nothing to the shared store.
        Assert.Throws<InvalidOperationException>(() => shared.Load<ReaderPalette>("Data/Other"));
        // The hash stays equal although first has by now loaded an asset of its own.
        Assert.Equal(shared.ContentHash, first.ContentHash);
    }

    [Fact]
    public void A_frozen_store_loads_registers_and_reloads_nothing_more_and_only_a_frozen_one_can_be_shared()
    {
        var open = content.NewStore();
        // A store that can still change is refused as a base.
        Assert.Throws<ArgumentException>(() => new AssetStore(open));

        var shared = Frozen("Data/Palette");
        Assert.Throws<InvalidOperationException>(() => shared.Load<ReaderPalette>("Data/Other"));
        Assert.Throws<InvalidOperationException>(() => shared.Register("Data/Made", new ReaderPalette()));
        Assert.Throws<InvalidOperationException>(() => shared.Reload<ReaderPalette>("Data/Palette"));
        // What was loaded before the freeze is still handed out.
        Assert.NotNull(shared.Load<ReaderPalette>("Data/Palette"));
    }

    [Fact]
    public void A_reload_in_a_sharing_store_replaces_its_own_copy_and_leaves_the_shared_one()
    {
        var shared = Frozen("Data/Palette");
        var store = new AssetStore(shared);
        var before = store.Load<ReaderPalette>("Data/Palette");
        // Changes only the file; objects already loaded keep the first colour.
        content.Write("Data/Palette", """{ "type": "ReaderPalette", "main": [0, 0, 1] }""");

        var fresh = store.Reload<ReaderPalette>("Data/Palette");

        Assert.Same(fresh, store.Load<ReaderPalette>("Data/Palette"));
        Assert.Same(before, shared.Load<ReaderPalette>("Data/Palette"));
        // The reload made a new object instead of refilling the old one, so other holders of the
        // shared palette see no change.
        Assert.Equal(new Color(1, 0, 0), before.main);
    }

    [Fact]
    public void A_runtime_refuses_shared_assets_of_another_content_folder()
    {
        var shared = Frozen("Data/Palette");
        using var elsewhere = new ContentFolder();

        // The same shared store is refused when ContentRoot names another folder, and accepted
        // below when ContentRoot is left out; the runtime then hands out the shared objects.
        Assert.Throws<ArgumentException>(() => new Runtime(new RuntimeOptions { DataFolder = elsewhere.Root, ContentRoot = elsewhere.Root, SharedAssets = shared }));
        var runtime = new Runtime(new RuntimeOptions { DataFolder = elsewhere.Root, SharedAssets = shared });
        Assert.Same(shared.Load<ReaderPalette>("Data/Palette"), runtime.Assets.Load<ReaderPalette>("Data/Palette"));
    }
}
