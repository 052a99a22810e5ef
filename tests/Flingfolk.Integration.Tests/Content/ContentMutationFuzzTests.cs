/*
 * Damages one content file at a time in a temporary copy of the shipped content and loads the
 * result as the game would. FsCheck generates the mutations; Try applies one, loads under a time
 * limit, counts the outcome in a shared tally and restores the file. A load that succeeds has its
 * values checked by LoadedValues, and a refusal must name the mutated file or an asset that uses
 * it. The map of users is built once from the intact copy, which stays valid only because Try puts
 * each file back.
 */
using System.Text.RegularExpressions;
using FsCheck;
using FsCheck.Fluent;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Scenes;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;
using Xunit.Abstractions;

namespace Flingfolk.Integration.Tests.Content;

/// <summary>
/// Mutations of the shipped content files, loaded the way the game loads them: each either loads with every number
/// finite and in range, or is refused with a ContentException naming a file and a JSON path; nothing else, no hang.
/// </summary>
public sealed partial class ContentMutationFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int Mutations = 1_200;
    /// <summary>
    /// Bounds a load that hangs. Waiting does not cancel the task, so a load that overruns goes on
    /// in the background while the test fails.
    /// </summary>
    private static readonly TimeSpan LongestLoad = TimeSpan.FromSeconds(30);
    private static readonly string ShippedRoot = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Every_mutation_of_shipped_content_loads_in_range_or_is_refused_with_file_and_path()
    {
        var root = Path.Combine(folder.Path, "content");
        CopyFolder(ShippedRoot, root);
        var names = AssetNames(root);
        var users = Users(root, names);
        var tally = new Dictionary<MutationKind, (int Tried, int Refused)>();

        // The target and variant are plain numbers with no tie to the chosen file;
        // ContentMutation.Apply turns them into a change or returns null when it has none to make.
        var mutations =
            from file in Gen.Elements(names.ToArray())
            from kind in Gen.Elements(Enum.GetValues<MutationKind>())
            from target in Gen.Choose(0, 1_000_000)
            from variant in Gen.Choose(0, 1_000)
            select new ContentMutation(file, kind, target, variant);

        // The fixed replay seed gives the same sequence of mutations on each run, so a failure can
        // be repeated. QuickThrowOnFailure turns a failed property into an exception, without
        // which the test would go on to the totals.
        Prop.ForAll(mutations.ToArbitrary(), mutation => Try(root, mutation, users, tally))
            .Check(Config.QuickThrowOnFailure.WithMaxTest(Mutations).WithReplay(new Replay(new Rnd(20261224UL, 0x9E3779B97F4A7C15UL), Microsoft.FSharp.Core.FSharpOption<int>.None)).WithQuietOnSuccess(true));

        var tried = tally.Values.Sum(t => t.Tried);
        var refused = tally.Values.Sum(t => t.Refused);
        foreach (var (kind, (kindTried, kindRefused)) in tally.OrderBy(t => t.Key))
            output.WriteLine($"{kind}: {kindTried} tried, {kindRefused} refused");
        output.WriteLine($"content mutations: {tried} tried, {refused} refused with file and path, {tried - refused} loaded in range");
        // Mutations that changed nothing are not in the tally, so this guards against a run that
        // passes by doing little: at least 600 of the 1,200 must have altered a file.
        Assert.True(tried >= Mutations / 2, $"only {tried} of the mutations changed anything");
        Assert.True(refused > 0 && refused < tried, "mutations should both load and be refused");
    }

    /// <summary>
    /// Runs one mutation from start to finish. On return or failure the file holds its earlier text
    /// again, so the next mutation starts from intact content and faults never add up.
    /// </summary>
    private static void Try(string root, ContentMutation mutation, Dictionary<string, HashSet<string>> users, Dictionary<MutationKind, (int Tried, int Refused)> tally)
    {
        var path = Path.Combine(root, AssetStore.RelativeFile(mutation.File));
        var original = File.ReadAllText(path);
        var mutated = mutation.Apply(original, mutation.File);
        // Nothing was written yet, so returning here needs no restoring, and the mutation stays
        // out of the tally.
        if (mutated is null || mutated == original) return;
        File.WriteAllText(path, mutated);
        try
        {
            // Loading runs in a task only so that the wait can have a limit. If the load throws,
            // Wait wraps the exception in an AggregateException, which the catch below unwraps; a
            // failed range check inside the task arrives the same way.
            var load = Task.Run(() => LoadLikeTheGame(root, mutation.File));
            Assert.True(load.Wait(LongestLoad), $"{mutation}: loading did not finish in {LongestLoad.TotalSeconds} s");
            var refusal = load.Result;
            var (tried, refused) = tally.GetValueOrDefault(mutation.Kind);
            tally[mutation.Kind] = (tried + 1, refused + (refusal is null ? 0 : 1));
            if (refusal is not null) AssertNamesFileAndPath(refusal, mutation, users);
        }
        catch (AggregateException failed) when (failed.InnerException is { } inner)
        {
            throw new Xunit.Sdk.XunitException($"{mutation}: loading threw {inner.GetType().Name} instead of a ContentException: {inner}");
        }
        finally
        {
            File.WriteAllText(path, original);
        }
    }

    /// <summary>The settings, the catalogue and its level templates, every scene, the characters and props; then the file itself.</summary>
    private static ContentException? LoadLikeTheGame(string root, string mutatedFile)
    {
        // A new store for each mutation, so that no asset held by the store of an earlier one is
        // used again.
        var store = new AssetStore(root);
        var values = new LoadedValues();
        try
        {
            var data = store.Load<GameData>(GameData.ResourcePath);
            values.Visit(data, GameData.ResourcePath);
            foreach (var level in data.levelsData?.levels ?? []) values.Visit(level.levelTemplate, "catalogue");
            var scenes = store.Load<SceneList>(SceneManager.SceneListAsset);
            for (var i = 0; i < scenes.scenes.Count; i++) values.Visit(LoadScene(store, scenes.scenes, i), scenes.scenes[i]);
            foreach (var name in AssetNames(root).Where(n => n.StartsWith("Characters/", StringComparison.Ordinal) || n.StartsWith("Props/", StringComparison.Ordinal)))
                values.Visit(store.Load<Asset>(name), name);
            // The steps above may never reach the mutated file, so it is loaded by name as well;
            // otherwise its damage could go unseen.
            values.Visit(store.Load<Asset>(mutatedFile), mutatedFile);
        }
        catch (ContentException refused)
        {
            return refused;
        }
        // Checked only after everything has loaded, outside the try, so values out of range fail
        // the test and are not taken for a refusal.
        Assert.True(values.Problems.Count == 0, $"{mutatedFile} loaded with values out of range:\n{string.Join("\n", values.Problems.Take(10))}");
        return null;
    }

    /// <summary>A scene as the scene list names it: a scene that cannot be used is a fault of the list's entry too.</summary>
    private static Template LoadScene(AssetStore store, List<string> scenes, int index)
    {
        try
        {
            return store.Load<Template>(scenes[index]);
        }
        catch (ContentException inner)
        {
            throw new ContentException(AssetStore.RelativeFile(SceneManager.SceneListAsset), $"$.scenes[{index}]", $"the scene '{scenes[index]}' cannot be used: {inner.Message}", inner);
        }
    }

    /// <summary>
    /// Somewhere in the chain of refusals (a file, then the file it places, and so on) the mutated file, or a file that
    /// uses it (a placement or an override that no longer fits), is named with a JSON path and a reason.
    /// </summary>
    private static void AssertNamesFileAndPath(ContentException refusal, ContentMutation mutation, Dictionary<string, HashSet<string>> users)
    {
        var mutatedFile = AssetStore.RelativeFile(mutation.File);
        var related = users.GetValueOrDefault(mutation.File) ?? [];
        // Walks from the outermost refusal inwards and stops at the first link that is not a
        // ContentException. Each link it passes must have a path and a reason, not only the one
        // that matches.
        for (Exception? link = refusal; link is ContentException content; link = link.InnerException)
        {
            Assert.StartsWith("$", content.JsonPath, StringComparison.Ordinal);
            Assert.False(string.IsNullOrWhiteSpace(content.Reason), $"{mutation}: a refusal without a reason");
            // The users are listed by asset name, without the extension, so it is cut from the
            // file's name before the lookup.
            if (content.File == mutatedFile || (content.File.EndsWith(AssetStore.Extension, StringComparison.Ordinal) && related.Contains(content.File[..^AssetStore.Extension.Length])))
            {
                // The mutated file is enough wherever it appears. A file that uses it counts only
                // as the innermost ContentException; with a deeper one the walk goes on, since the
                // real place may be named there.
                if (content.File == mutatedFile || content.InnerException is not ContentException) return;
            }
        }
        Assert.Fail($"{mutation}: the refusal names neither {mutatedFile} nor a file that uses it: {refusal.Message}");
    }

    private static List<string> AssetNames(string root) => AssetStore.AssetNames(root);

    /// <summary>For each asset, every asset that names it, directly or through others.</summary>
    private static Dictionary<string, HashSet<string>> Users(string root, List<string> names)
    {
        var known = names.ToHashSet(StringComparer.Ordinal);
        // Takes any quoted text equal to a known asset name as a use, without parsing the JSON;
        // property names and other strings drop out through the filter on known names.
        var uses = names.ToDictionary(name => name, name => QuotedName().Matches(File.ReadAllText(Path.Combine(root, AssetStore.RelativeFile(name))))
            .Select(m => m.Groups[1].Value).Where(known.Contains).ToHashSet(StringComparer.Ordinal));
        var users = names.ToDictionary(name => name, _ => new HashSet<string>(StringComparer.Ordinal));
        foreach (var user in names)
        {
            // Follows uses from one asset to all it reaches. If A names B and B names C, the walk
            // from A adds A to the users of both B and C, and the walk from B adds B to those of
            // C. The reached set visits each asset once, so assets that name each other cannot
            // loop for ever.
            var pending = new Stack<string>(uses[user]);
            var reached = new HashSet<string>(StringComparer.Ordinal);
            while (pending.TryPop(out var used))
            {
                if (!reached.Add(used)) continue;
                users[used].Add(user);
                foreach (var next in uses[used]) pending.Push(next);
            }
        }
        return users;
    }

    /// <summary>
    /// The target folder must not hold these files yet, as File.Copy throws rather than overwrite.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Matches quoted text made only of letters, digits, spaces and the signs _ . / and -, so text
    /// with an escape or a colon is never taken for an asset name.
    /// </summary>
    [GeneratedRegex("\"([A-Za-z0-9_./ -]+)\"")]
    private static partial Regex QuotedName();
}
