namespace Flingfolk.Game.Analytics;

/// <summary>One call made to a local analytics service, as recorded. Secrets are never recorded in the clear.</summary>
public readonly record struct AnalyticsCall(string Service, string Operation, string Arguments);
