using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Props.Turrets;

/// <summary>Hit points of a castle; at none left it tags itself destroyed and goes.</summary>
public sealed class TowerHP : Behaviour
{
    [Limit(LimitKind.Health)]
    public int CastleHp = 20;

    public void Dmg_2(int DMG_2count) => CastleHp -= DMG_2count;

    protected override void OnFrame()
    {
        if (CastleHp > 0) return;
        Node.Tag = TurretTags.CastleDestroyed;
        Destroy(Node);
    }
}
