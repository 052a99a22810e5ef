/*
 * Guards the separation of two games in one process in two ways. By reflection, StaticFields lists
 * the statics of the game and engine assemblies that can be assigned or hold something mutable,
 * and each must have an entry with a reason in Allowed; a second test keeps that table free of
 * names that no longer exist. By running, two runtimes work side by side on two threads and must
 * see only their own events and registry. The last test covers the opposite case, a thread on
 * which no runtime is current.
 */
using System.Reflection;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Flingfolk.Game.Aiming;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;

namespace Flingfolk.Game.Tests;

/// <summary>
/// Two games in one process must not share anything by accident: what the game keeps for a run lives with its
/// runtime, and a static of either assembly is read-only and unchanging, or listed here with the reason it may be.
/// </summary>
public sealed class GameStaticsTests
{
    private static readonly Assembly Game = typeof(FlingfolkGame).Assembly;
    private static readonly Assembly Engine = typeof(Runtime).Assembly;

    // Statics that change as a process runs, each with why it is safe for two runtimes side by side.
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["Flingfolk.Engine.Core.RuntimeScope.running"] = "per thread: the runtime whose frame or hook this thread is running",
        ["Flingfolk.Engine.Core.RuntimeScope.AmbientRuntime"] = "per logical flow: the runtime the code outside frames made or entered",
        ["Flingfolk.Engine.Core.RuntimeLocals.slotCount"] = "numbers the types kept per runtime; the values themselves belong to each runtime",
        // The engine's read-only caches and tables: filled once or thread-safe, and the same for every runtime.
        ["Flingfolk.Engine.Animation.Animator.Receivers"] = "a concurrent cache of reflection: which method answers an animation event",
        ["Flingfolk.Game.Editing.LevelEditDocument.EnumNames"] = "a concurrent cache of reflection: the names of an enum field's values",
        ["Flingfolk.Game.Editing.LevelEditor.LetterKeys"] = "a table filled by its initialiser and only read after",
        ["Flingfolk.Engine.Content.ContentLimits.AnyNumber"] = "a record with no setters",
        ["Flingfolk.Engine.Content.ContentLimits.Kinds"] = "a table filled by its initialiser and only read after",
        ["Flingfolk.Engine.Content.ContentReader.Integers"] = "a table filled by its initialiser and only read after",
        ["Flingfolk.Engine.Content.ContentReader.Keywords"] = "a table filled by its initialiser and only read after",
        ["Flingfolk.Engine.Content.ContentReader.NodeKeys"] = "a table filled by its initialiser and only read after",
        ["Flingfolk.Engine.Content.ContentReader.Options"] = "parser options, never changed after their initialiser",
        ["Flingfolk.Engine.Content.ContentReader.Utf8Mark"] = "three constant bytes",
        ["Flingfolk.Engine.Content.ContentTypes.ByName"] = "the content type names of the loaded assemblies, changed only under Gate",
        ["Flingfolk.Engine.Content.ContentTypes.Gate"] = "the lock of the type names",
        ["Flingfolk.Engine.Content.ContentTypes.Scanned"] = "the assemblies already scanned, changed only under Gate",
        ["Flingfolk.Engine.Content.FileDigests.Known"] = "a concurrent cache of file digests keyed by the file's path, size and time of change, the same for every runtime",
        ["Flingfolk.Engine.Content.FileDigests.Options"] = "parser options, never changed after their initialiser",
        ["Flingfolk.Engine.Content.FileDigests.Digesting"] = "the process's one background digest of content files: a concurrent queue and its thread",
        ["Flingfolk.Engine.Content.SerializedFields.Cache"] = "a concurrent cache of reflection: a type's content fields",
        ["Flingfolk.Engine.Content.SerializedFields.Limits"] = "a concurrent cache of reflection: a field's range",
        ["Flingfolk.Engine.Input.NoInput.Instance"] = "an input source with no state",
        ["Flingfolk.Engine.Physics.Layers.<Names>k__BackingField"] = "a read-only list of the layer names",
        ["Flingfolk.Engine.Physics.Layers.Table"] = "a table filled by its initialiser and only read after",
        ["Flingfolk.Engine.Physics.PhysicsPrecompile.State"] = "the process's one background compile of the physics code, read and written with interlocked calls",
        ["Flingfolk.Engine.Physics.PhysicsPrecompile.ValueHelpers"] = "a table filled by its initialiser and only read after",
        ["Flingfolk.Engine.Templates.FieldCopier.Asked"] = "a concurrent set of the types whose template copy was asked for; the copy is the same for every runtime",
        ["Flingfolk.Engine.Templates.FieldCopier.CloneMethod"] = "a method handle found once, never changed",
        ["Flingfolk.Engine.Templates.FieldCopier.Copiers"] = "a concurrent cache of compiled code: a type's template copy, which holds no state",
        ["Flingfolk.Engine.Templates.FieldCopier.DefaultConstructors"] = "a concurrent cache of reflection: whether a type has a parameterless constructor",
        ["Flingfolk.Engine.Templates.FieldCopier.Kinds"] = "a concurrent cache of reflection: how a declared type is copied",
        ["Flingfolk.Engine.Templates.FieldCopier.RedirectMethod"] = "a method handle found once, never changed",
        ["Flingfolk.Engine.Templates.FieldCopier.Compiling"] = "the process's one background compile of template copies: a concurrent queue and its thread",
        ["Flingfolk.Engine.Rendering.FrameBudgetGovernor.Ladder"] = "a read-only list of the quality steps, filled by its initialiser",
        ["Flingfolk.Engine.Routines.WaitEndOfFrame.Instance"] = "a wait instruction with no state",
        ["Flingfolk.Engine.Save.GuardedFile.Flags"] = "the platform's file flags, read once",
        ["Flingfolk.Engine.Save.SaveStore.DocumentOptions"] = "parser options, never changed after their initialiser",
        ["Flingfolk.Engine.Save.SaveStore.InvalidNameChars"] = "a search table made by its initialiser, immutable",
        ["Flingfolk.Engine.Save.SaveStore.nativePrepared"] = "marks the native stubs made; they are the process's, so one flag for every game is right",
        ["Flingfolk.Engine.Save.SaveStore.SaveMethod"] = "a reflection handle, only read",
        ["Flingfolk.Engine.Save.SaveStore.RefusedNameChars"] = "a table filled by its initialiser and only read after",
        ["Flingfolk.Engine.Save.SaveStore.TempName"] = "a compiled pattern, safe to share between threads",
        ["Flingfolk.Engine.Save.SaveStore.ValueOptions"] = "serializer options, frozen by their first use",
        ["Flingfolk.Engine.Save.SaveStore.WriterOptions"] = "writer options, a copy of the serializer's, never changed after their initialiser",
    };

    /// <summary>
    /// Names stand in for the assemblies, so each case has a short readable label in the test
    /// results; the test turns them back into an assembly.
    /// </summary>
    public static TheoryData<string> Assemblies => ["game", "engine"];

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_static_is_read_only_and_unchanging_or_listed_with_a_reason(string which)
    {
        var assembly = which == "game" ? Game : Engine;
        // Two kinds of static count as shared: a field that can be assigned again, and a field
        // whose object can change even if the field itself is read-only. One field can be both,
        // hence the Distinct below.
        var shared = StaticFields.Assignable(assembly).Concat(StaticFields.HoldingMutable(assembly))
            .Select(StaticFields.Name)
            .Where(name => !Allowed.ContainsKey(name))
            .Distinct()
            .ToList();
        // The offending names go into the message, so a failure says at once which field to move
        // into a RuntimeLocal or to list with a reason.
        Assert.True(shared.Count == 0,
            "These statics would be shared by every game in the process; keep them in a RuntimeLocal<T> "
            + "(or make them read-only and unchanging):\n" + string.Join("\n", shared));
    }

    [Fact]
    public void The_listed_statics_still_exist()
    {
        var all = StaticFields.Of(Engine).Concat(StaticFields.Of(Game)).Select(StaticFields.Name).ToHashSet();
        // A renamed or removed static fails here under its old name. Without this check a stale
        // entry would stay and silently excuse a later field that took the same name.
        Assert.All(Allowed.Keys, name => Assert.Contains(name, all));
    }

    /// <summary>
    /// Runs the same small game on two threads at once. Events and registries are reached through
    /// static members, so only the runtime current on each thread keeps them apart.
    /// </summary>
    [Fact]
    public async Task Two_runtimes_on_two_threads_keep_their_own_registries_and_events()
    {
        using var folder = new TempFolder();
        // Used twice by both threads: once when both are set up, and again when both have run
        // their frames.
        var start = new Barrier(2);
        (int Taps, bool OwnFlow) Run(string name)
        {
            // Each host gets its own subfolder, so the two runs do not meet in the file system
            // either. The host must come first, since the components and the event subscription
            // below belong to the runtime it makes.
            var host = new HeadlessHost(Path.Combine(folder.Path, name));
            var taps = 0;
            var flow = host.Runtime.CreateNode("Flow").AddComponent<FlowManager>();
            host.Runtime.CreateNode("Input").AddComponent<InputController>();
            // Subscribes through the static event while this thread's runtime is current, so only
            // taps in that runtime should reach the counter.
            InputController.TapEvent += () => taps++;
            // Presses at frames 2, 4 and 6 make three taps, and the eight frames run below cover
            // them all.
            for (var frame = 2; frame <= 6; frame += 2) host.Pointer.PressAt(frame);
            // Both are set up before either taps, so a shared event or registry would show in the other's count.
            start.SignalAndWait();
            for (var frame = 0; frame < 8; frame++) host.RunFrame();
            // Neither thread reads the registry before the other has finished its frames, so both
            // runtimes are still in use when Instance is compared with this thread's own flow.
            start.SignalAndWait();
            return (taps, ReferenceEquals(FlowManager.Instance, flow));
        }
        // LongRunning asks for a thread of its own for each run. Both runs block at the barrier
        // until the other arrives, so they must really be under way at the same time.
        var a = Task.Factory.StartNew(() => Run("a"), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Run("b"), TaskCreationOptions.LongRunning);
        // Each side expects its own three taps. An event shared by both would also count the
        // other's presses and could reach six, and a shared registry would give at least one side
        // a flow that is not its own.
        Assert.Equal((3, true), await a);
        Assert.Equal((3, true), await b);
    }

    [Fact]
    public void A_registry_read_where_no_runtime_is_current_says_so()
    {
        // Written by the thread below through the closure. It stays null if nothing is thrown and
        // also if the exception is of another type, so the null check further down covers both.
        InvalidOperationException? error = null;
        // A thread that starts with no runtime of its own: nothing made one or entered one there.
        using (ExecutionContext.SuppressFlow())
        {
            // A new thread normally inherits the execution context of the one that starts it, and
            // with it the runtime current in that logical flow. The context is captured at Start,
            // so Start has to stay inside the block that suppresses the flow. Record.Exception
            // keeps the error from ending the process as an unhandled exception on a bare thread.
            var thread = new Thread(() => error = Record.Exception(() => FlowManager.Instance) as InvalidOperationException);
            thread.Start();
            // Joining makes sure the result is written before it is read, and keeps the block on
            // the thread that suppressed the flow, which is the one that must restore it.
            thread.Join();
        }
        Assert.NotNull(error);
        // The text is checked as well, because an InvalidOperationException from some other cause
        // would pass the type test alone.
        Assert.Contains("No runtime is current", error.Message);
    }
}
