using Flingfolk.Engine.Core;

namespace Flingfolk.Game.Flow;

/// <summary>Marks the end of a level's course for designers; it has no behaviour.</summary>
public sealed class LevelEndTrigger : Behaviour;
