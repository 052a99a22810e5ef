using System.Text;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Rendering;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Tests.Support;
using Flingfolk.Game.Wardrobe;

namespace Flingfolk.Game.Tests.Wardrobe;

/// <summary>
/// A dressed crowd flies exactly as a plain one: every body's pose on every frame and the result are the same
/// whatever the crowd wears, hats, colours and trails included.
/// </summary>
public sealed class WearingPhysicsTests
{
    private sealed record Flight(string Poses, int Frames, string Result, int Dressed, int HatParts, int LongestTrail);

    // Level 4 recruits bystanders, so members are dressed as they join mid-flight as well as at the start.
    private const int Level = 3;

    private static Flight Fly(bool dressed)
    {
        using var game = new ShippedGame();
        // Enough stars for what is worn below; the plain run has them too, so only the wardrobe differs.
        game.SaveProgress(8, 3, 3, 3, 3, 3, 3, 3, 3);
        if (dressed)
        {
            var saves = game.Runtime.Saves;
            saves.Save(WardrobeFile.FileName, "hat", "top-hat");
            saves.Save(WardrobeFile.FileName, "hair", "golden-hair");
            saves.Save(WardrobeFile.FileName, "trousers", "forest-trousers");
            saves.Save(WardrobeFile.FileName, "trail", "cloud-trail");
        }
        game.PlayLevel(Level);
        game.Tap(perfect: true);

        var poses = new StringBuilder();
        var frames = 0;
        var longestTrail = 0;
        var outfit = game.Runtime.FindFirst<CrowdOutfit>() ?? throw new InvalidOperationException("The level scene has no CrowdOutfit.");
        for (; frames < 1500 && game.Flow.gameFlowState != GameFlowStates.GameOver; frames++)
        {
            game.Host.RunFrame();
            foreach (var body in game.Runtime.FindAll<Rigidbody>())
            {
                var (p, r) = (body.Node.WorldPosition, body.Node.WorldRotation);
                poses.Append(BitConverter.SingleToInt32Bits(p.X)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Y)).Append(',')
                    .Append(BitConverter.SingleToInt32Bits(p.Z)).Append(',').Append(BitConverter.SingleToInt32Bits(r.W)).Append(';');
            }
            poses.Append('\n');
            foreach (var member in outfit.Dressed) longestTrail = Math.Max(longestTrail, member.Trail?.positions.Count ?? 0);
        }
        var hats = outfit.Dressed.Sum(m => m.Body.parts.Count(p => p.slot >= DressedBody.FirstHatSlot));
        var result = game.Flow.Result is { } decided ? $"{decided}" : "none";
        return new Flight(poses.ToString(), frames, result, outfit.Dressed.Count, hats, longestTrail);
    }

    [Fact]
    public void Hats_colours_and_trails_change_no_body_on_any_frame_nor_the_result()
    {
        var plain = Fly(dressed: false);
        var worn = Fly(dressed: true);

        // The dressed run really wore everything: hats on every member dressed, trails drawn in flight.
        Assert.True(worn.Dressed > 5, $"{worn.Dressed} members dressed");
        Assert.True(worn.HatParts >= 3 * worn.Dressed, $"{worn.HatParts} hat parts on {worn.Dressed} members");
        Assert.True(worn.LongestTrail >= 4, $"the longest trail had {worn.LongestTrail} points");
        Assert.Equal(0, plain.HatParts + plain.LongestTrail);

        Assert.Equal(plain.Frames, worn.Frames);
        Assert.Equal(plain.Result, worn.Result);
        Assert.True(plain.Poses == worn.Poses, "a body moved differently with the crowd dressed");
    }
}
