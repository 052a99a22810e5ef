using Flingfolk.Engine.Core;
using Flingfolk.Engine.Content;

namespace Flingfolk.Game.Ui;

/// <summary>One win effect: how long to wait after the previous one, and the object to switch on.</summary>
public sealed class GameOverEffectConfig
{
    [Limit(LimitKind.Seconds)]
    public float time;
    public Node? effect;
}
