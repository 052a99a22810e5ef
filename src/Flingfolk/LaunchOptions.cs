namespace Flingfolk;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions(string? DataDirectory, bool Headless);
