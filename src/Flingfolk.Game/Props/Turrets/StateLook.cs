using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Props.Turrets;

/// <summary>How a turret prop looks in one animator state: a colour and a scale of its body.</summary>
public sealed class StateLook
{
    public string state = "";

    public Color color = Color.White;

    [Limit(LimitKind.DisplayScale)]
    public float scale = 1f;
}
