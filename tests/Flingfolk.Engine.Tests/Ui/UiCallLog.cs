using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Tests.Ui;

/// <summary>A receiver for wired button actions; writes each call it gets.</summary>
internal sealed class UiCallLog : Behaviour
{
    [Flingfolk.Engine.Content.RuntimeState] public List<string> calls = [];

    public void Open() => calls.Add("Open()");

    public void Go(int level) => calls.Add($"Go(int {level})");

    public void Wait(float seconds) => calls.Add(FormattableString.Invariant($"Wait(float {seconds})"));

    public void Say(string words) => calls.Add($"Say(string {words})");

    // Both overloads exist; a whole number picks the int one.
    public void Load(string name) => calls.Add($"Load(string {name})");

    public void Load(int index) => calls.Add($"Load(int {index})");
}

/// <summary>A behaviour with none of the wired methods, placed before the receiver.</summary>
internal sealed class UiBystander : Behaviour;
