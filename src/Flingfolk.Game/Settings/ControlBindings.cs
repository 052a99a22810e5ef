using Flingfolk.Engine.Input;

namespace Flingfolk.Game.Settings;

/// <summary>
/// The key of each <see cref="ControlAction"/>, one key per action and never one key for two. The keys the
/// interface itself needs (Enter confirms, Escape goes back, the arrows and Tab move the focus, F5 reloads, F11
/// switches fullscreen) cannot be taken, except that pause starts on Escape.
/// </summary>
public sealed class ControlBindings
{
    /// <summary>Every action, in the order the panel lists them.</summary>
    public static IReadOnlyList<ControlAction> Actions => Enum.GetValues<ControlAction>();

    private readonly Key[] keys = [DefaultOf(ControlAction.Tap), DefaultOf(ControlAction.Retry), DefaultOf(ControlAction.Pause), DefaultOf(ControlAction.Screenshot)];

    public Key this[ControlAction action] => keys[(int)action];

    public static Key DefaultOf(ControlAction action) => action switch
    {
        ControlAction.Tap => Key.Space,
        ControlAction.Retry => Key.R,
        ControlAction.Pause => Key.Escape,
        ControlAction.Screenshot => Key.F12,
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, null),
    };

    /// <summary>Whether <paramref name="key"/> may be put on <paramref name="action"/>.</summary>
    public static bool IsBindable(ControlAction action, Key key) => key switch
    {
        Key.None or Key.Enter or Key.Tab or Key.Left or Key.Right or Key.Up or Key.Down or Key.F5 or Key.F11 => false,
        Key.Escape => action == ControlAction.Pause,
        _ => Enum.IsDefined(key),
    };

    /// <summary>
    /// Puts <paramref name="key"/> on <paramref name="action"/>; an action that had the key takes this action's old
    /// one (or its own default, when the old one is not for it), so no key ever does two things and none is left
    /// without. False, with nothing changed, for a key that cannot be taken or a swap that cannot be made.
    /// </summary>
    public bool Bind(ControlAction action, Key key)
    {
        if (!IsBindable(action, key)) return false;
        var old = keys[(int)action];
        if (ActionOn(key) is { } other && other != action)
        {
            var own = DefaultOf(other);
            var given = IsBindable(other, old) ? old : own != key && ActionOn(own) is null ? own : Key.None;
            if (given == Key.None) return false;
            keys[(int)other] = given;
        }
        keys[(int)action] = key;
        return true;
    }

    /// <summary>Puts the key on the action as it stands, with no swap: for a whole set already checked.</summary>
    internal void Assign(ControlAction action, Key key) => keys[(int)action] = key;

    /// <summary>Every action back on its own key.</summary>
    public void Reset()
    {
        foreach (var action in Actions) keys[(int)action] = DefaultOf(action);
    }

    /// <summary>The action on <paramref name="key"/>, if any.</summary>
    public ControlAction? ActionOn(Key key)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i] == key) return (ControlAction)i;
        }
        return null;
    }

    public ControlBindings Copy()
    {
        var copy = new ControlBindings();
        keys.CopyTo(copy.keys, 0);
        return copy;
    }

    /// <summary>The name a key is saved and shown under.</summary>
    public static string NameOf(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>The key saved under <paramref name="name"/>, or <see cref="Key.None"/> for a name that is none.</summary>
    public static Key Parse(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return Key.None;
        var text = name.Trim();
        if (text.Length == 1 && char.IsAsciiDigit(text[0])) return Key.D0 + (text[0] - '0');
        // Names only, never numbers: "3" is the digit above, and an enum's number would be a guess.
        if (!char.IsAsciiLetter(text[0])) return Key.None;
        return Enum.TryParse<Key>(text, ignoreCase: true, out var key) && Enum.IsDefined(key) ? key : Key.None;
    }
}
