namespace Flingfolk.Engine.Tests.Save;

// Shaped like the game's own data classes: public fields, no properties.
internal sealed class LevelPlayerData
{
    public int levelID;
    public int stars;
}
