using Flingfolk.Engine.Replays;

namespace Flingfolk.Game.Replays;

/// <summary>One recorded attempt: which level on which content, what it came to, and the tape that replays it.</summary>
/// <param name="LevelIndex">The level's place in the catalogue, from 0.</param>
/// <param name="LevelTemplate">The name of the level's template, such as <c>Levels/Level03</c>.</param>
/// <param name="ContentHash">The fingerprint of what the level read when the attempt was played (see <see cref="ReplayDirector.Fingerprint"/>).</param>
/// <param name="Seed">The seed the attempt's random source started from, when known: <c>--seed</c> plays the same draws headless.</param>
public sealed record Replay(int LevelIndex, string LevelTemplate, string ContentHash, ReplayResult Result, ReplayTape Tape, int? Seed = null)
{
    /// <summary>Each file the level read and its digest, so a refusal can name the one that changed; null when not recorded.</summary>
    public IReadOnlyDictionary<string, string>? ContentFiles { get; init; }
}
