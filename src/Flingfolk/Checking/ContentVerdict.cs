using Flingfolk.Engine.Content;

namespace Flingfolk.Checking;

/// <summary>Every content file read, the game started on the content, and each catalogue level read and checked.</summary>
/// <param name="AssetFailures">One message per content file that cannot be read.</param>
/// <param name="StartFailure">Why the game does not start on this content, or null when it does.</param>
public sealed record ContentVerdict(int AssetCount, IReadOnlyList<string> AssetFailures, string? StartFailure, IReadOnlyList<LevelContent> Levels)
{
    /// <summary>The refusal behind <see cref="StartFailure"/>: its file and JSON path.</summary>
    public ContentException? StartCause { get; init; }
}
