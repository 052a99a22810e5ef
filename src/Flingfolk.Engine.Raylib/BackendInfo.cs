namespace Flingfolk.Engine.Raylib;

/// <summary>The desktop backend: window, drawing, input and audio through raylib.</summary>
public static class BackendInfo
{
    public const string Name = "raylib";
}
