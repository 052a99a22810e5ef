namespace Flingfolk.Engine.Content;

/// <summary>Marks a public field as run-time state: content may not set it and instances do not copy it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute;
