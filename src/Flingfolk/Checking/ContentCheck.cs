using System.Text.Json;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Templates;
using Flingfolk.Game;
using Flingfolk.Game.Checking;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Wardrobe;

namespace Flingfolk.Checking;

/// <summary>Reads every content file, starts the game on the content as the program does, and checks each level's limits.</summary>
public static class ContentCheck
{
    /// <summary>The catalogue's own file, read as plain JSON when the catalogue cannot be loaded, to still list its levels.</summary>
    private const string CatalogueAsset = "Data/LevelsData";

    public static ContentVerdict Run(string contentRoot)
    {
        var names = AssetNames(contentRoot);
        var store = new AssetStore(contentRoot);
        var failures = LoadAll(store, names);
        return Verdict(store, names, failures, data => new HeadlessHost(data, contentRoot));
    }

    /// <summary>
    /// The same check on <paramref name="store"/>, which may already hold an asset that is not on disk (the level an
    /// editor has open, read by the same reader); the store is frozen afterwards, holding every file that reads, and
    /// the game is started on it, so the store can then be shared by attempts as <see cref="SharedContent"/> is.
    /// </summary>
    public static ContentVerdict Run(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var root = store.ContentRoot ?? throw new ArgumentException("the store has no content folder", nameof(store));
        var names = AssetNames(root);
        var failures = LoadAll(store, names);
        store.Freeze();
        // What the frozen store lacks (the files it refused) is read again through one over it, and refused the same way.
        return Verdict(new AssetStore(store), names, failures, data => new HeadlessHost(data, sharedAssets: store, warmsUpPhysics: false));
    }

    private static List<string> LoadAll(AssetStore store, List<string> names)
    {
        var failures = new List<string>();
        foreach (var name in names)
        {
            try
            {
                store.Load(name, typeof(Asset));
            }
            catch (ContentException exception)
            {
                // A file refused for one it refers to is that one's problem: said once, at the file that holds it.
                var cause = exception.Cause.Message;
                if (!failures.Contains(cause)) failures.Add(cause);
            }
        }
        return failures;
    }

    /// <summary>Starts the game on the content as the program does, and reads its catalogue's levels.</summary>
    private static ContentVerdict Verdict(AssetStore store, List<string> names, List<string> failures, Func<string, HeadlessHost> host)
    {
        var data = Directory.CreateTempSubdirectory("flingfolk-check-");
        try
        {
            var game = new FlingfolkGame(host(data.FullName).Runtime);
            ContentException? startCause = null;
            try
            {
                game.Boot();
            }
            catch (ContentException exception)
            {
                startCause = exception.Cause;
            }
            var startFailure = startCause?.Message;
            var levels = startFailure is null
                ? game.Settings.levelsData.levels.Select((level, i) => Level(i, level.levelTemplate!, level.ThrowLimit) with { World = level.world }).ToList()
                : LevelsFromCatalogueFile(store);
            if (startFailure is null) failures.AddRange(WardrobeProblems(store, game.Settings.levelsData));
            return new ContentVerdict(names.Count, failures, startFailure, levels) { StartCause = startCause };
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Unlocks that name a world or a level the campaign does not have, or ask more stars than a world holds. The game
    /// plays on with such a cosmetic locked; the check is where a designer hears of it.
    /// </summary>
    private static IEnumerable<string> WardrobeProblems(AssetStore store, LevelsDataSO campaign)
    {
        if (!store.Exists(CosmeticCatalogue.ResourcePath)) return [];
        CosmeticCatalogue wardrobe;
        try
        {
            wardrobe = store.Load<CosmeticCatalogue>(CosmeticCatalogue.ResourcePath);
        }
        catch (ContentException)
        {
            // Already among the files that failed to read.
            return [];
        }
        var file = AssetStore.RelativeFile(CosmeticCatalogue.ResourcePath);
        return wardrobe.CheckAgainst(campaign).Select(problem => new DesignProblem(file, $"$.{problem.Field}", problem.Reason).ToString()).ToList();
    }

    /// <summary>
    /// The null is the load failure: a level that gets here has loaded, so only limit problems can
    /// still count against its content.
    /// </summary>
    private static LevelContent Level(int index, Template template, int throwLimit) =>
        new(index, template.AssetName, throwLimit, null, LevelLimits.Check(template));

    /// <summary>
    /// The catalogue refuses to load when one of its levels does; reading its entries by hand still lets every other
    /// level be checked on its own, and the broken one be named.
    /// </summary>
    private static List<LevelContent> LevelsFromCatalogueFile(AssetStore store)
    {
        var levels = new List<LevelContent>();
        var path = store.ContentRoot is { } root ? Path.Combine(root, AssetStore.RelativeFile(CatalogueAsset)) : null;
        if (path is null || !File.Exists(path)) return levels;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (!document.RootElement.TryGetProperty("levels", out var entries) || entries.ValueKind != JsonValueKind.Array) return levels;
            var index = 0;
            foreach (var entry in entries.EnumerateArray())
            {
                // An entry without a name or throw limit gets an empty name or 0 instead of being
                // skipped, so the entries after it keep their catalogue positions.
                var name = entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("levelTemplate", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
                var throws = entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("throwLimit", out var l) && l.TryGetInt32(out var n) ? n : 0;
                levels.Add(Loaded(store, index++, name, throws));
            }
        }
        catch (Exception unreadable) when (unreadable is JsonException or IOException or UnauthorizedAccessException)
        {
            // The catalogue's own failure is already reported; there is just no list of levels to go on.
        }
        return levels;
    }

    private static LevelContent Loaded(AssetStore store, int index, string name, int throwLimit)
    {
        try
        {
            var template = store.Load<Template>(name);
            return template.Root.GetComponent<LevelConfiguration>() is null
                ? new LevelContent(index, name, throwLimit, $"{AssetStore.RelativeFile(name)}: at $.root.components: expected a LevelConfiguration on the level's root (its stages and its crowd)", [])
                : Level(index, template, new LevelDataSO { levelTemplate = template, throwLimit = throwLimit > 0 ? throwLimit : null }.ThrowLimit);
        }
        catch (ContentException exception)
        {
            return new LevelContent(index, name, throwLimit, exception.Cause.Message, []);
        }
        catch (ArgumentException invalid)
        {
            return new LevelContent(index, name, throwLimit, $"{AssetStore.RelativeFile(CatalogueAsset)}: at $.levels[{index}].levelTemplate: {invalid.Message}", []);
        }
    }

    internal static List<string> AssetNames(string contentRoot) => AssetStore.AssetNames(contentRoot);
}
