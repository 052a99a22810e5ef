namespace Flingfolk.Engine.Physics;

/// <summary>
/// The project's named physics layers. This is the one list of layer names: content names a layer by one of these,
/// and a number without a name here is unused.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int Interface = 5;
    public const int Ragdoll = 8;
    public const int Ground = 9;
    public const int Props = 10;
    public const int Triggers = 11;

    /// <summary>How many layer numbers there are, named or not: layers are numbered 0 to 31.</summary>
    public const int Count = 32;

    private static readonly (string Name, int Index)[] Table =
    [
        (nameof(Default), Default),
        (nameof(Interface), Interface),
        (nameof(Ragdoll), Ragdoll),
        (nameof(Ground), Ground),
        (nameof(Props), Props),
        (nameof(Triggers), Triggers),
    ];

    /// <summary>The layer names in the order of their numbers.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(Table.Select(entry => entry.Name).ToArray());

    /// <summary>The number of the layer with that name (case-sensitive), or -1 when there is none.</summary>
    public static int IndexOf(string name)
    {
        foreach (var (entryName, index) in Table)
        {
            if (string.Equals(entryName, name, StringComparison.Ordinal)) return index;
        }
        return -1;
    }

    /// <summary>The name of a layer number, or null when the number is unnamed or outside 0..31.</summary>
    public static string? NameOf(int index)
    {
        foreach (var (name, entryIndex) in Table)
        {
            if (entryIndex == index) return name;
        }
        return null;
    }
}
