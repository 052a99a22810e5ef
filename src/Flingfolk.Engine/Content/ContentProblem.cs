namespace Flingfolk.Engine.Content;

/// <summary>What is wrong with one designer field, found by <see cref="IContentCheck"/>.</summary>
public readonly record struct ContentProblem(string Field, string Reason);
