using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Input;
using Flingfolk.Engine.Rendering;
using Flingfolk.Engine.Ui;
using Flingfolk.Game.Save;
using Flingfolk.Game.Ui;
using Flingfolk.Game.Settings;

namespace Flingfolk.Game.Wardrobe;

/// <summary>
/// The wardrobe: a row per kind of cosmetic, browsed with arrows and tried on the menu's standing crowd at once. An
/// earned cosmetic is worn as soon as it is browsed and saved with the choice; a locked one is only tried on, says
/// what earns it, and leaves the saved choice as it was. Closing (Back or Escape) puts the saved choice back on the
/// crowd and gives the screen back to the panel that opened it.
/// </summary>
public sealed class WardrobePanel : CanvasPanelBase
{
    public CosmeticCatalogue? catalogue;

    /// <summary>The menu's crowd that shows what is tried on.</summary>
    public CrowdOutfit? outfit;

    public List<WardrobeRow?> rows = [];

    /// <summary>"5 OF 17 EARNED".</summary>
    public Text? summaryText;

    public Button? backButton;

    /// <summary>A ribbon over the crowd showing the trail browsed, as it would follow a member in flight; optional.</summary>
    public LineRenderer? trailSample;

    /// <summary>The menu's camera, brought close to the crowd while the wardrobe is open; optional.</summary>
    public Node? viewCamera;

    [Limit(LimitKind.Position)]
    public Vector3 closeUpPosition;

    /// <summary>Euler degrees, as for a node's rotation.</summary>
    [Limit(LimitKind.Degrees)]
    public Vector3 closeUpRotation;

    /// <summary>Seconds the camera takes to come close and to go back.</summary>
    [Limit(0, 5)]
    public float closeUpTime = 0.5f;

    private readonly Dictionary<CosmeticKind, int> browsed = [];
    private WardrobeFile? file;
    private WardrobeChoice choice = new();
    private IUnlockFacts? facts;
    private CanvasPanelBase? opener;
    private Vector3 farPosition;
    private Quaternion farRotation;

    public bool IsOpen { get; private set; }

    /// <summary>The saved choice as this panel holds it.</summary>
    public WardrobeChoice Choice => choice;

    protected override void OnWake()
    {
        base.OnWake();
        file = new WardrobeFile(Saves.Folder, Log, Clock);
    }

    protected override void OnStart()
    {
        foreach (var row in rows)
        {
            if (row is null) continue;
            var kind = row.kind;
            if (row.previousButton is not null) row.previousButton.Clicked += () => Browse(kind, -1);
            if (row.nextButton is not null) row.nextButton.Clicked += () => Browse(kind, +1);
        }
        if (backButton is not null) backButton.Clicked += Close;
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        if (Controls.BackWentDown(Input)) Close();
    }

    /// <summary>Shows the wardrobe in place of <paramref name="from"/>, starting from what is worn.</summary>
    public void Open(CanvasPanelBase? from)
    {
        if (catalogue is null) return;
        opener = from;
        from?.DisablePanel();
        // Read again: another game on the same folder, or a win since the menu came up, may have changed either.
        choice = file?.Load() ?? new WardrobeChoice();
        facts = UnlockFacts.Current();
        browsed.Clear();
        var worn = new WornLook(catalogue, choice, facts);
        foreach (var kind in Enum.GetValues<CosmeticKind>())
        {
            var all = catalogue.OfKind(kind);
            browsed[kind] = Math.Max(0, all.IndexOf(worn.Of(kind)!));
        }
        IsOpen = true;
        Refresh();
        EnablePanel();
        if (viewCamera is not null)
        {
            Tweens.KillTweensOf(viewCamera);
            farPosition = viewCamera.WorldPosition;
            farRotation = viewCamera.WorldRotation;
            Tweens.MoveWorldPosition(viewCamera, closeUpPosition, closeUpTime);
            Tweens.RotateWorld(viewCamera, MathUtil.FromEulerDegrees(closeUpRotation), closeUpTime);
        }
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        if (catalogue is not null && facts is not null) outfit?.Wear(new WornLook(catalogue, choice, facts));
        if (trailSample is not null) trailSample.Enabled = false;
        DisablePanel();
        opener?.EnablePanel();
        opener = null;
        if (viewCamera is not null)
        {
            Tweens.KillTweensOf(viewCamera);
            Tweens.MoveWorldPosition(viewCamera, farPosition, closeUpTime);
            Tweens.RotateWorld(viewCamera, farRotation, closeUpTime);
        }
    }

    /// <summary>Moves the row of <paramref name="kind"/> by <paramref name="step"/>, round the kind's cosmetics.</summary>
    public void Browse(CosmeticKind kind, int step)
    {
        if (!IsOpen || catalogue is null || facts is null) return;
        var all = catalogue.OfKind(kind);
        if (all.Count == 0) return;
        var index = ((browsed.GetValueOrDefault(kind) + step) % all.Count + all.Count) % all.Count;
        browsed[kind] = index;
        var cosmetic = all[index];
        if (cosmetic.unlock.IsMet(facts) && choice[kind] != cosmetic.id)
        {
            choice[kind] = cosmetic.id;
            // A write that fails is logged by the store; the crowd still wears it for this run.
            file?.Save(choice);
        }
        Refresh();
    }

    private void Refresh()
    {
        if (catalogue is null || facts is null) return;
        var trying = choice.Copy();
        foreach (var kind in Enum.GetValues<CosmeticKind>())
        {
            var all = catalogue.OfKind(kind);
            if (all.Count > 0) trying[kind] = all[Math.Clamp(browsed.GetValueOrDefault(kind), 0, all.Count - 1)].id;
        }
        var preview = new WornLook(catalogue, trying, facts, evenLocked: true);
        outfit?.Wear(preview);
        ShowTrail(preview);

        var levels = Data.GameData?.levelsData;
        foreach (var row in rows)
        {
            if (row is null) continue;
            var all = catalogue.OfKind(row.kind);
            if (all.Count == 0) continue;
            var cosmetic = all[Math.Clamp(browsed.GetValueOrDefault(row.kind), 0, all.Count - 1)];
            var earned = cosmetic.unlock.IsMet(facts);
            if (row.nameText is not null) row.nameText.text = cosmetic.name;
            if (row.statusText is not null)
            {
                row.statusText.text = earned ? "WEARING" : $"LOCKED: {cosmetic.unlock.Describe(levels)}";
                row.statusText.color = earned ? new Color(0.55f, 0.9f, 0.45f) : new Color(1f, 0.6f, 0.18f);
            }
        }
        if (summaryText is not null)
        {
            var earnedCount = 0;
            var total = 0;
            foreach (var cosmetic in catalogue.cosmetics)
            {
                if (cosmetic.unlock.kind == UnlockKind.Free) continue;
                total++;
                if (cosmetic.unlock.IsMet(facts)) earnedCount++;
            }
            summaryText.text = $"{earnedCount} OF {total} EARNED";
        }
    }

    private void ShowTrail(WornLook preview)
    {
        if (trailSample is null) return;
        var trail = preview.Plain(CosmeticKind.Trail) ? null : preview.Of(CosmeticKind.Trail);
        trailSample.Enabled = IsOpen && trail is not null;
        if (trail is null) return;
        trailSample.color = trail.color;
        trailSample.width = trail.width;
    }
}
