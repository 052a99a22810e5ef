namespace Flingfolk.Game.Wardrobe;

/// <summary>What the player has earned, as the unlock conditions of the wardrobe ask it.</summary>
public interface IUnlockFacts
{
    /// <summary>Coins in the purse.</summary>
    int Coins { get; }

    /// <summary>The best stars summed over the levels of a world (index from 0); 0 for a world that does not exist.</summary>
    int StarsInWorld(int world);

    /// <summary>The most characters that reached the last hole of a level (index from 0) in one attempt.</summary>
    int BestCharacters(int level);
}
