using System.Reflection;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Content;

/// <summary>
/// A call wired by the designer: the public method <see cref="method"/>, taking nothing, of the first behaviour on
/// <see cref="target"/> that has one.
/// </summary>
/// <remarks>
/// A component holding these should report <see cref="Problem"/> from its content check, so a level wiring a method
/// that does not exist is refused at load instead of failing silently in play.
/// </remarks>
public sealed class WiredAction
{
    public Node? target;

    public string method = "";

    // Resolved on first use and kept; a template copy resolves its own, since copies get a fresh instance.
    private Behaviour? receiver;
    private MethodInfo? resolved;

    /// <summary>Null when the call can be made, else why not, naming the node and the method.</summary>
    public string? Problem()
    {
        if (target is null) return $"the call to '{method}' has no target node";
        if (string.IsNullOrEmpty(method)) return $"the call on '{target.Name}' names no method";
        return Resolve(target, out _) is null
            ? $"no behaviour on '{target.Name}' has a public method '{method}' taking no arguments"
            : null;
    }

    /// <summary>Calls the method; a call that cannot be made is refused with the reason.</summary>
    public void Invoke()
    {
        if (resolved is null || receiver is null || !receiver.IsAlive)
        {
            if (target is null || Resolve(target, out receiver) is not { } found)
                throw new InvalidOperationException(Problem() ?? $"the call to '{method}' cannot be made");
            resolved = found;
        }
        resolved.Invoke(receiver, null);
    }

    private MethodInfo? Resolve(Node node, out Behaviour? owner)
    {
        foreach (var component in node.Components)
        {
            if (component is not Behaviour behaviour || !behaviour.IsAlive) continue;
            var found = behaviour.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (found is not null && !found.IsGenericMethodDefinition)
            {
                owner = behaviour;
                return found;
            }
        }
        owner = null;
        return null;
    }
}
