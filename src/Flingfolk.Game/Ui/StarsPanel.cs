using Flingfolk.Engine.Audio;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Game.Ui;

/// <summary>
/// The three stars of the game-over screen. It only shows them: the stars were decided, and the level's best stored,
/// when the attempt ended. The earned stars light up one after another, each with a sound and a small pop, so the
/// result lands a beat at a time.
/// </summary>
public sealed class StarsPanel : Behaviour
{
    public const int MaxStars = 3;

    public List<Image> starsImages = [];
    public Sprite? enabledStarSprite;
    public Sprite? disabledStarSprite;

    /// <summary>Played as each star lights.</summary>
    public AudioClip? revealClip;

    /// <summary>From the stars being set to the first one lighting, seconds.</summary>
    [Limit(LimitKind.Seconds)]
    public float revealDelay = 0.3f;

    /// <summary>Between one star and the next, seconds.</summary>
    [Limit(LimitKind.Seconds)]
    public float revealInterval = 0.35f;

    /// <summary>How long a lit star takes to shrink from <see cref="popScale"/> to its size, seconds.</summary>
    [Limit(LimitKind.Seconds)]
    public float popTime = 0.18f;

    [Limit(LimitKind.DisplayScale)]
    public float popScale = 1.5f;

    private UiGroup?[] pops = [];
    private float revealClock;
    private int toReveal;
    private int revealed;

    /// <summary>Stars lit so far by the running reveal.</summary>
    public int RevealedStars => revealed;

    protected override void OnWake()
    {
        SetStarsActive(false);
        pops = new UiGroup?[starsImages.Count];
        for (var i = 0; i < pops.Length; i++) pops[i] = starsImages[i].GetComponent<UiGroup>();
    }

    /// <summary>Lights <paramref name="amt"/> stars, one after another; the progress already holds them.</summary>
    public void SetStars(int amt)
    {
        if (amt > MaxStars) Log.Error("stars can't more 3");
        // More stars than slots: every slot lights and the rest have nowhere to show.
        toReveal = Math.Clamp(amt, 0, starsImages.Count);
        revealed = 0;
        revealClock = 0f;
    }

    public void SetStarsActive(bool isActive)
    {
        foreach (var image in starsImages) Show(image, isActive ? enabledStarSprite : disabledStarSprite);
    }

    protected override void OnFrame()
    {
        if (revealed >= toReveal && revealClock > revealDelay + toReveal * revealInterval + popTime) return;
        revealClock += Time.DeltaTime;
        while (revealed < toReveal && revealClock >= revealDelay + revealed * revealInterval)
        {
            Show(starsImages[revealed], enabledStarSprite);
            if (revealClip is not null) Audio.PlayOneShot(revealClip, 1f);
            revealed++;
        }
        for (var i = 0; i < revealed; i++)
        {
            if (pops[i] is not { } pop) continue;
            var since = revealClock - (revealDelay + i * revealInterval);
            var t = popTime > 0f ? MathUtil.Clamp01(since / popTime) : 1f;
            pop.scale = MathUtil.Lerp(popScale, 1f, t);
        }
    }

    private static void Show(Image image, Sprite? sprite)
    {
        if (sprite is not null) image.Sprite = sprite;
    }
}
