using System.Globalization;
using System.Numerics;
using Flingfolk.Engine.Audio;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Replays;
using Flingfolk.Game.Save;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Ui;

/// <summary>
/// One level's button in the level select: its number, a background for its state and its stars in three slots;
/// a locked level shows a lock instead, which rattles with a sound when pressed.
/// </summary>
public sealed class LevelSelectButton : Behaviour
{
    [Limit(0, 10000)]
    public int id;
    public Text? levelNumberText;
    public Image? backgroundImage;
    public List<Image> starsImages = [];

    /// <summary>The empty star slots behind the stars; shown on playable levels only.</summary>
    public Node? starSlots;

    /// <summary>The level's records under its stars ("12 folk · 1 throw · 3 coins"); optional.</summary>
    public Text? recordsText;

    /// <summary>The lock drawn on a locked level; it is what shakes.</summary>
    public RectPlacement? lockIcon;

    /// <summary>Plays the level's best win again; shown only when the level has one that plays on this content.</summary>
    public Button? watchButton;

    /// <summary>Played when a locked level is pressed.</summary>
    public AudioClip? lockedSound;

    [Limit(LimitKind.Seconds)]
    public float shakeTime = 0.4f;

    /// <summary>Widest swing of the shake, reference pixels.</summary>
    [Limit(LimitKind.Pixels)]
    public float shakeWidth = 9f;

    /// <summary>Swings per second.</summary>
    [Limit(0, 100)]
    public float shakeRate = 14f;

    private Vector2 lockRest;
    private float shakeLeft;

    /// <summary>Whether the level is locked (after <see cref="SetLevelData"/>).</summary>
    public bool IsLocked { get; private set; }

    /// <summary>The lock is shaking now.</summary>
    public bool IsShaking => shakeLeft > 0f;

    private Button? editButton;

    protected override void OnWake()
    {
        if (lockIcon is not null) lockRest = lockIcon.position;
    }

    protected override void OnStart()
    {
        var button = Node.GetComponent<Button>();
        if (button is null) return;
        button.Clicked += ClickButton;
        if (watchButton is not null) watchButton.Clicked += () => ReplayDirector.Instance?.Watch(id, WatchOrigin.LevelSelect);
        button.Refused += RefusedPress;
    }

    protected override void OnFrame()
    {
        if (shakeLeft <= 0f || lockIcon is null) return;
        shakeLeft = MathF.Max(0f, shakeLeft - Time.DeltaTime);
        // A swing that dies down, back exactly at rest when the time is up.
        var fade = shakeTime > 0f ? shakeLeft / shakeTime : 0f;
        var swing = MathF.Sin((shakeTime - shakeLeft) * shakeRate * 2f * MathF.PI) * shakeWidth * fade;
        lockIcon.position = lockRest + new Vector2(swing, 0f);
    }

    public void SetLevelData(int index, Sprite? sprite)
    {
        id = index;
        if (levelNumberText is not null) levelNumberText.text = (index + 1).ToString(CultureInfo.InvariantCulture);
        var progress = Data.playerData?.levelsData;
        IsLocked = progress is not null && progress.lastUnlockedLevelIndex < index;
        if (IsLocked && Node.GetComponent<Button>() is { } button) button.interactable = false;
        SetStars(progress is not null && index < progress.levels.Count ? progress.levels[index].stars : 0);
        if (backgroundImage is not null && sprite is not null) backgroundImage.Sprite = sprite;
        if (levelNumberText is not null) levelNumberText.Enabled = !IsLocked;
        starSlots?.SetActive(!IsLocked);
        lockIcon?.Node.SetActive(IsLocked);
        watchButton?.Node.SetActive(!IsLocked && ReplayDirector.Instance is { } replays && replays.HasBest(index));
        if (recordsText is not null) recordsText.text = IsLocked ? "" : RecordsLine(Data.playerData?.records.Of(index));
        if (Editing.LevelEditEntry.IsOffered) editButton ??= MakeEditButton();
    }

    /// <summary>A designer's way into the editor, locked levels too, in the tile's bottom left corner.</summary>
    private Button MakeEditButton()
    {
        var node = Editing.EditorUi.Place(Node, "Edit", new Vector2(0, 1), new Vector2(6, -6), new Vector2(52, 24));
        var edit = Editing.EditorUi.Button(node, "EDIT", Editing.EditorUi.Grey, () => Editing.LevelEditEntry.Request(id), 13f);
        return edit;
    }

    /// <summary>The records as the tile shows them: nothing before a record, coins only once some were taken.</summary>
    public static string RecordsLine(LevelRecord? record)
    {
        if (record is null || (!record.IsWon() && record.coins == 0)) return "";
        var parts = new List<string>(3);
        if (record.IsWon())
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{record.characters} folk"));
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{record.throws} {(record.throws == 1 ? "throw" : "throws")}"));
        }
        if (record.coins > 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{record.coins} {(record.coins == 1 ? "coin" : "coins")}"));
        return string.Join(" · ", parts);
    }

    /// <summary>Shows the first <paramref name="amt"/> star marks (as many as there are marks at most).</summary>
    public void SetStars(int amt)
    {
        SetStarsActive(false);
        for (var i = 0; i < amt && i < starsImages.Count; i++) starsImages[i].Enabled = true;
    }

    public void SetStarsActive(bool isEnable)
    {
        foreach (var image in starsImages) image.Enabled = isEnable;
    }

    public void ClickButton() => LevelsSelectController.Instance?.LevelButtonPressed(this);

    /// <summary>A press on the locked level: the lock rattles and a dull knock plays; nothing opens.</summary>
    public void RefusedPress()
    {
        if (!IsLocked) return;
        shakeLeft = shakeTime;
        if (lockedSound is not null) Audio.PlayOneShot(lockedSound, 1f);
    }
}
