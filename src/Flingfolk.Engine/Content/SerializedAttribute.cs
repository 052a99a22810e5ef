namespace Flingfolk.Engine.Content;

/// <summary>Marks a non-public field as designer data: it is read from content and copied into template instances.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute;
