using System.Reflection;

namespace Flingfolk.Game;

/// <summary>
/// The game's static registries and events outlive any one runtime. A new run in the same process (a test, a
/// scripted play) starts from here.
/// </summary>
/// <remarks>
/// A type that keeps statics puts them back in its own <c>internal static void ResetStatics()</c>, next to their
/// declarations; <see cref="Reset"/> finds every such method itself, so a new type with statics needs no entry in a
/// list kept elsewhere. A test walks every static of the assembly after a reset and fails on one left changed.
/// </remarks>
public static class GameStatics
{
    /// <summary>The name of the method each type with statics declares to put them back.</summary>
    public const string ResetMethodName = "ResetStatics";

    public static void Reset()
    {
        foreach (var type in typeof(GameStatics).Assembly.GetTypes())
        {
            var reset = type.GetMethod(
                ResetMethodName,
                BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly,
                Type.EmptyTypes);
            if (reset is not null && reset.ReturnType == typeof(void) && !type.ContainsGenericParameters)
                reset.Invoke(null, null);
        }
    }
}
