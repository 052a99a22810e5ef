/*
 * Searches the engine and game assemblies by reflection for component members whose types mention
 * Runtime. Engine components are judged by what a subclass elsewhere could reach, game components
 * by all they declare. Any match is listed as type and member name, and the list must be empty.
 */
using System.Reflection;
using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Tests;

/// <summary>Components see narrow views (time, physics queries, audio, ...), never the whole runtime.</summary>
public sealed class ComponentViewTests
{
    /// <summary>
    /// DeclaredOnly reports a member at the type that declares it, not again at each subclass.
    /// </summary>
    private const BindingFlags Everything =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    [Fact]
    public void No_component_can_reach_the_runtime_and_no_game_component_holds_or_takes_one()
    {
        var components = typeof(Component).Assembly.GetTypes().Concat(typeof(FlingfolkGame).Assembly.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t)).ToList();
        // An empty search would find no offenders and pass without having tested anything.
        Assert.NotEmpty(components);

        // What a component written in another assembly could use: public and protected members of the engine's bases.
        var reachable = components.Where(t => t.Assembly == typeof(Component).Assembly)
            .SelectMany(t => t.GetMembers(Everything).Where(IsVisibleToSubclasses).Select(m => (Type: t, Member: m)));
        // Everything a game component declares, private included.
        var declared = components.Where(t => t.Assembly == typeof(FlingfolkGame).Assembly)
            .SelectMany(t => t.GetMembers(Everything).Select(m => (Type: t, Member: m)));

        var offenders = reachable.Concat(declared).Where(x => MentionsRuntime(x.Member))
            .Select(x => $"{x.Type.Name}.{x.Member.Name}").ToList();
        Assert.Empty(offenders);
    }

    /// <summary>
    /// One visible accessor is enough, so a property with a private getter and a protected setter
    /// counts. Internal and private protected members do not, as a subclass in another assembly
    /// cannot use them.
    /// </summary>
    private static bool IsVisibleToSubclasses(MemberInfo member) => member switch
    {
        FieldInfo f => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly,
        PropertyInfo p => p.GetAccessors(nonPublic: true).Any(a => a.IsPublic || a.IsFamily || a.IsFamilyOrAssembly),
        MethodBase m => m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly,
        _ => false,
    };

    /// <summary>
    /// Constructors have a case of their own because they have parameters but no return type.
    /// Property accessors are methods too, so one property can appear under several names.
    /// </summary>
    private static bool MentionsRuntime(MemberInfo member) => member switch
    {
        FieldInfo f => f.FieldType == typeof(Runtime),
        PropertyInfo p => p.PropertyType == typeof(Runtime),
        MethodInfo m => m.ReturnType == typeof(Runtime) || m.GetParameters().Any(p => p.ParameterType == typeof(Runtime)),
        ConstructorInfo c => c.GetParameters().Any(p => p.ParameterType == typeof(Runtime)),
        _ => false,
    };
}
