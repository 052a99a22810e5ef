using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Content;

/// <summary>
/// A problem of a placed template's own: <paramref name="Field"/> is a key of the template's root entry (such as
/// "components") and <paramref name="Reason"/> reads as said to that template.
/// </summary>
/// <param name="Subject">The copy of the template's root that shows the problem.</param>
public sealed record PlacedProblem(Node Subject, string Field, string Reason);
