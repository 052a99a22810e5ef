using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Props.Turrets;

/// <summary>Hit points of a creep; at none left it is tagged dead and stays where it is.</summary>
public sealed class EnemyHp : Behaviour
{
    [Limit(LimitKind.Health)]
    public int EnemyHP = 30;

    public void Dmg(int DMGcount) => EnemyHP -= DMGcount;

    protected override void OnFrame()
    {
        if (EnemyHP <= 0) Node.Tag = TurretTags.Dead;
    }
}
