using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Flow;

/// <summary>The level catalogue: a level's position in <see cref="levels"/> is its level index everywhere.</summary>
public sealed class LevelsDataSO : Asset
{
    public List<LevelDataSO> levels = [];
}
