using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Game.Props.Turrets;

/// <summary>The flight both kinds of homing bullet share.</summary>
internal static class HomingFlight
{
    /// <summary>
    /// One frame of flight: towards the target while it lives, else on to where it was last seen, where the bullet
    /// ends with its impact. Returns the new last known position.
    /// </summary>
    public static Vector3 Step(ISceneTree tree, float deltaTime, Node bullet, Node? target, Vector3 lastPosition, float speed, float removeAfter, Template? impact, Vector3 impactNormal)
    {
        var step = speed * deltaTime;
        if (EngineObject.Exists(target))
        {
            var goal = target!.WorldPosition;
            var look = goal - bullet.WorldPosition;
            if (look.LengthSquared() > 1e-12f) bullet.WorldRotation = TurretMotion.LookRotation(look, Vector3.UnitY);
            bullet.WorldPosition = TurretMotion.MoveTowards(bullet.WorldPosition, goal, step);
            return goal;
        }
        bullet.WorldPosition = TurretMotion.MoveTowards(bullet.WorldPosition, lastPosition, step);
        if (bullet.WorldPosition == lastPosition)
        {
            tree.Destroy(bullet, removeAfter);
            Impact(tree, impact, bullet.WorldPosition, impactNormal, parent: null);
        }
        return lastPosition;
    }

    /// <summary>Spawns an impact effect that removes itself, under <paramref name="parent"/> when one is given.</summary>
    public static void Impact(ISceneTree tree, Template? impact, Vector3 at, Vector3 normal, Node? parent)
    {
        if (impact is null) return;
        var effect = tree.Instantiate(impact);
        effect.WorldPosition = at;
        effect.WorldRotation = TurretMotion.UpAlong(normal);
        if (parent is not null && parent.IsAlive) effect.SetParent(parent, keepWorldTransform: true);
        tree.Destroy(effect, TurretTags.EffectSeconds);
    }
}
