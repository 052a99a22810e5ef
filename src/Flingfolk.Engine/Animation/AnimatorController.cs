using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Animation;

/// <summary>The designer data of an animator: its states and the transitions between them. Shared by every animator using it.</summary>
public sealed class AnimatorController : Asset
{
    /// <summary>The state an animator enters when it wakes; empty for the first state.</summary>
    public string defaultState = "";

    /// <summary>The states by name; the first is the default when none is named.</summary>
    public List<AnimatorState> states = [];

    /// <summary>Tried in this order every frame; the first that applies is taken.</summary>
    public List<AnimatorTransition> transitions = [];

    /// <summary>The state of that name, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var state in states)
        {
            if (state.name == name) return state;
        }
        return null;
    }
}
