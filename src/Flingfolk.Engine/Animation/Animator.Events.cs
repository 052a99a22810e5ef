using System.Collections.Concurrent;
using System.Reflection;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Animation;

public sealed partial class Animator
{
    // A state far shorter than a frame would otherwise fire its events thousands of times in one frame.
    private const int MaxLoopsPerFrame = 100;

    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo?> Receivers = new();

    private readonly List<(double At, int Index)> due = [];

    /// <summary>Fires the events of <paramref name="current"/> whose time lies in (from, to], or [from, to] when the state has just begun.</summary>
    private void FireEvents(AnimatorState current, double from, double to, bool includeStart)
    {
        var events = current.events;
        if (events.Count == 0) return;
        due.Clear();
        for (var i = 0; i < events.Count; i++)
        {
            double time = events[i].time;
            if (time < 0) continue;
            if (current.loop && current.length > 0)
            {
                // A looping state fires each event once per loop: at time, time + length, time + 2 length...
                if (time > current.length) continue;
                double length = current.length;
                var loop = includeStart ? 0 : Math.Max(0, Math.Floor((from - time) / length) + 1);
                for (var n = 0; n < MaxLoopsPerFrame; n++, loop++)
                {
                    var at = time + loop * length;
                    if (at > to) break;
                    if (at > from || (includeStart && at >= from)) due.Add((at, i));
                }
            }
            else
            {
                if (current.length > 0 && time > current.length) continue;
                if (time <= to && (time > from || (includeStart && time >= from))) due.Add((time, i));
            }
        }
        if (due.Count == 0) return;
        due.Sort();
        foreach (var (_, index) in due.ToArray())
        {
            Call(events[index]);
            // A receiver may turn the animator off or move it on; the rest of the frame's events then lapse.
            if (!IsActiveAndEnabled || state != current || controller != playing) return;
        }
    }

    private void Call(AnimatorEvent animatorEvent)
    {
        var received = false;
        foreach (var behaviour in Node.GetComponents<Behaviour>())
        {
            var method = Receivers.GetOrAdd((behaviour.GetType(), animatorEvent.function), static key => FindReceiver(key.Type, key.Name));
            if (method is null) continue;
            received = true;
            var parameters = method.GetParameters();
            object?[]? arguments = parameters.Length == 0 ? null : [Argument(parameters[0].ParameterType, animatorEvent)];
            // Unwrapped, so a fault in the receiver reaches the caller as itself.
            method.Invoke(behaviour, BindingFlags.DoNotWrapExceptions, binder: null, arguments, culture: null);
        }
        if (!received) WarnOnce($"no behaviour on '{Node.Name}' has a public method '{animatorEvent.function}' for an event of '{CurrentState}'");
    }

    private static object Argument(Type type, AnimatorEvent animatorEvent) =>
        type == typeof(float) ? animatorEvent.floatParameter
        : type == typeof(int) ? animatorEvent.intParameter
        : animatorEvent.stringParameter;

    /// <summary>A public instance method of that name taking nothing, or one float, int or string; tried in that order.</summary>
    private static MethodInfo? FindReceiver(Type type, string name)
    {
        MethodInfo? best = null;
        var bestRank = int.MaxValue;
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (method.Name != name || method.IsGenericMethodDefinition) continue;
            var parameters = method.GetParameters();
            var rank = parameters.Length switch
            {
                0 => 0,
                1 when parameters[0].ParameterType == typeof(float) => 1,
                1 when parameters[0].ParameterType == typeof(int) => 2,
                1 when parameters[0].ParameterType == typeof(string) => 3,
                _ => int.MaxValue,
            };
            if (rank < bestRank)
            {
                best = method;
                bestRank = rank;
            }
        }
        return best;
    }
}
