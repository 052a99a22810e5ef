using System.Globalization;
using System.Reflection;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Ui;

/// <summary>
/// A pressable control: a release over it after a press that began on it is a click, which raises
/// <see cref="Clicked"/> and then runs the designer's <see cref="onClick"/> actions. Its state tints the
/// <see cref="Image"/> on the same node.
/// </summary>
public sealed class Button : PointerTarget
{
    /// <summary>Tint of the image on this node when nothing is happening; the others tint it while hovered, pressed or disabled.</summary>
    public Color normalColor = Color.White;

    public Color hoverColor = new(0.96f, 0.96f, 0.96f);

    public Color pressedColor = new(0.78f, 0.78f, 0.78f);

    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Run in order after <see cref="Clicked"/>; checked when the button wakes.</summary>
    public List<UiAction> onClick = [];

    /// <summary>Played when the button is clicked.</summary>
    public Flingfolk.Engine.Audio.AudioClip? clickSound;

    private Behaviour?[] receivers = [];
    private MethodInfo?[] methods = [];
    private object?[]?[] arguments = [];

    /// <summary>Raised on each click.</summary>
    public event Action Clicked = static () => { };

    /// <summary>Raised when the pointer goes down on the button while it is not interactable; it never clicks then.</summary>
    public event Action Refused = static () => { };

    /// <summary>The tint of the current state.</summary>
    public Color CurrentTint => State switch
    {
        ButtonState.Hover => hoverColor,
        ButtonState.Pressed => pressedColor,
        ButtonState.Disabled => disabledColor,
        _ => normalColor,
    };

    /// <summary>Clicks the button as the pointer would; nothing happens while it is not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        if (clickSound is not null) LiveRuntime.Audio.PlayOneShot(clickSound, 1f);
        Clicked();
        if (receivers.Length != onClick.Count) ResolveActions();
        for (var i = 0; i < receivers.Length; i++)
        {
            if (receivers[i] is not { } receiver || methods[i] is not { } method || !receiver.IsAlive) continue;
            // Unwrapped, so a fault in the handler reaches the caller as itself.
            method.Invoke(receiver, BindingFlags.DoNotWrapExceptions, binder: null, arguments[i], culture: null);
        }
    }

    internal override void PointerClicked() => Click();

    internal override void PointerRefused() => Refused();

    protected internal override void OnWake() => ResolveActions();

    private void ResolveActions()
    {
        var count = onClick.Count;
        receivers = new Behaviour?[count];
        methods = new MethodInfo?[count];
        arguments = new object?[count][];
        for (var i = 0; i < count; i++)
        {
            var action = onClick[i];
            if (action.target is not { } target)
            {
                Runtime?.Log.Error($"{this}: click action {i} ('{action.method}') has no target node.");
                continue;
            }
            if (!TryResolve(target, action, out receivers[i], out methods[i], out arguments[i]))
            {
                var takes = action.argument is null ? "no argument" : $"the argument '{action.argument}'";
                Runtime?.Log.Error($"{this}: click action {i}: no behaviour on '{target.Name}' has a public method '{action.method}' taking {takes}.");
            }
        }
    }

    private static bool TryResolve(Node target, UiAction action, out Behaviour? receiver, out MethodInfo? method, out object?[]? argument)
    {
        foreach (var component in target.Components)
        {
            if (component is not Behaviour behaviour || !behaviour.IsAlive) continue;
            if (FindMethod(behaviour.GetType(), action, out method, out argument))
            {
                receiver = behaviour;
                return true;
            }
        }
        receiver = null;
        method = null;
        argument = null;
        return false;
    }

    /// <summary>Without an argument a method taking nothing; with one, a method taking an int, a float or a string, as the text allows, in that order.</summary>
    private static bool FindMethod(Type type, UiAction action, out MethodInfo? found, out object?[]? argument)
    {
        found = null;
        argument = null;
        var bestRank = int.MaxValue;
        var text = action.argument;
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (method.Name != action.method || method.IsGenericMethodDefinition) continue;
            var parameters = method.GetParameters();
            int rank;
            object? value = null;
            if (text is null)
            {
                if (parameters.Length != 0) continue;
                rank = 0;
            }
            else
            {
                if (parameters.Length != 1) continue;
                var kind = parameters[0].ParameterType;
                if (kind == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole)) (rank, value) = (1, whole);
                else if (kind == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var real)) (rank, value) = (2, real);
                else if (kind == typeof(string)) (rank, value) = (3, text);
                else continue;
            }
            if (rank >= bestRank) continue;
            bestRank = rank;
            found = method;
            argument = text is null ? null : [value];
        }
        return found is not null;
    }
}
