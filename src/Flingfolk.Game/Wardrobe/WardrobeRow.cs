using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Game.Wardrobe;

/// <summary>One line of the wardrobe: a kind of cosmetic, arrows to browse it, its name and whether it is earned.</summary>
public sealed class WardrobeRow : Behaviour
{
    public CosmeticKind kind;
    public Button? previousButton;
    public Button? nextButton;

    /// <summary>The cosmetic browsed ("TOP HAT").</summary>
    public Text? nameText;

    /// <summary>"WEARING", or what unlocks it.</summary>
    public Text? statusText;
}
