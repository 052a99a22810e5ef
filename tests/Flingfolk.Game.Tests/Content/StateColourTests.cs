using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Tests.Content;

/// <summary>
/// The shipped life-state colours tell controlled, free and dead members apart by brightness alone, so a player who
/// cannot tell the hues apart (or a greyscale screenshot) still can.
/// </summary>
public sealed class StateColourTests
{
    // Apart by at least this much luma (0 black, 1 white): about what a greyscale screenshot shows at a glance.
    private const float MinLumaGap = 0.15f;

    private static string ShippedRoot => Path.Combine(AppContext.BaseDirectory, "content");

    private static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    [Fact]
    public void The_three_state_colours_differ_in_brightness()
    {
        var preset = new AssetStore(ShippedRoot).Load<MaterialPreset>("Data/MaterialPreset");
        var states = new (string Name, float Luma)[]
        {
            ("dead", Luma(preset.deadMaterial!.color)),
            ("controlled", Luma(preset.controlledMaterial!.color)),
            ("free", Luma(preset.freeMaterial!.color)),
        };

        for (var i = 0; i + 1 < states.Length; i++)
        {
            var (darker, brighter) = (states[i], states[i + 1]);
            Assert.True(brighter.Luma - darker.Luma >= MinLumaGap,
                $"{brighter.Name} ({brighter.Luma:F2}) should be at least {MinLumaGap} brighter than {darker.Name} ({darker.Luma:F2})");
        }
    }
}
