/*
 * Collects problems in one list instead of stopping at the first: Check passes the same list, and
 * the TemplatePlaces that ties each finding to its place, to one private method per subject. Those
 * methods only read the template and add to the list. A missing link ends just the checks that
 * depend on it, so a single pass can report mistakes in several places. Component searches include
 * inactive nodes, and the Nodes walk does not look at whether a node is active.
 */
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Physics;
using Flingfolk.Engine.Ragdoll;
using Flingfolk.Engine.Templates;
using Flingfolk.Game.Crowd;
using Flingfolk.Game.Flow;
using Flingfolk.Game.Props;
using Flingfolk.Game.Props.Turrets;

namespace Flingfolk.Game.Checking;

/// <summary>
/// What a level template must hold together beyond what the reader checks field by field: stages that can be
/// played in turn, holes that count, volumes that can be entered, characters whose bodies report their contacts, and
/// turrets that can fire. The game trusts its content on these points, so a level that misses one plays wrongly
/// rather than failing: this is where a designer learns it first.
/// </summary>
public static class LevelLimits
{
    /// <summary>Every problem of a loaded level template, in the order of its tree; empty when it holds.</summary>
    public static IReadOnlyList<DesignProblem> Check(Template level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var places = new TemplatePlaces(level);
        var problems = new List<DesignProblem>();
        // The configuration holds the stages and crowd that the next checks read, so without it
        // this one problem is the whole answer.
        if (level.Root.GetComponent<LevelConfiguration>() is not { } configuration)
        {
            problems.Add(places.At(level.Root, "expected a LevelConfiguration on the level's root (its stages and its crowd)"));
            return problems;
        }
        // The findings are listed check by check in the order of these calls, so moving a call
        // changes the order a designer reads them in.
        CheckStages(places, configuration, problems);
        CheckCrowd(places, configuration, problems);
        CheckVolumes(places, problems);
        CheckCharacters(places, problems);
        CheckPlayerParts(places, problems);
        CheckTurrets(places, problems);
        // One broken prop or character template placed many times says the same thing many times.
        return problems.Distinct().ToList();
    }

    private static void CheckStages(TemplatePlaces places, LevelConfiguration configuration, List<DesignProblem> problems)
    {
        var stages = configuration.levelStages;
        if (stages.Count == 0)
            problems.Add(places.At(configuration, nameof(LevelConfiguration.levelStages), "expected at least one stage (a camera point and a hole); a level without one can never be won"));
        // Maps each hole, compared by identity, to the index of the first stage that uses it. It
        // serves both to find holes used twice and, after the loop, holes used by no stage.
        var holes = new Dictionary<Hole, int>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < stages.Count; i++)
        {
            var at = $"{nameof(LevelConfiguration.levelStages)}[{i}]";
            // An empty entry gets a single problem and is skipped, since it has no fields to
            // check.
            if (stages[i] is not { } stage)
            {
                problems.Add(places.At(configuration, at, "expected a stage with a cameraPoint and a hole"));
                continue;
            }
            // A missing camera point does not end the stage's check, so its hole is still looked
            // at and one stage can yield two problems.
            if (stage.cameraPoint is null)
                problems.Add(places.At(configuration, $"{at}.{nameof(LevelStage.cameraPoint)}", "expected the path of the node the camera looks from during this stage, such as \"Stage1/CameraPoint\""));
            if (stage.hole is null)
            {
                problems.Add(places.At(configuration, $"{at}.{nameof(LevelStage.hole)}", "expected the path of the stage's Hole, such as \"Stage1/Hole\""));
                continue;
            }
            // Paths count from 0 but the message counts from 1: if entries 0 and 2 share a hole,
            // the problem lies at levelStages[2].hole and names stage 1. The first user keeps its
            // place in the map.
            if (holes.TryGetValue(stage.hole, out var earlier))
                problems.Add(places.At(configuration, $"{at}.{nameof(LevelStage.hole)}", $"is also the hole of stage {earlier + 1}; a hole counts once, so this stage could never be finished: give every stage a hole of its own"));
            else
                holes.Add(stage.hole, i);
        }
        // The reverse check must follow the loop above, because only then does the map hold the
        // holes of all stages.
        foreach (var hole in places.Root.GetComponentsInChildren<Hole>(includeInactive: true))
        {
            if (!holes.ContainsKey(hole))
                problems.Add(places.At(hole.Node, "has a Hole that is no stage's hole: list it as a hole in the LevelConfiguration's levelStages, or take it out"));
        }
    }

    /// <summary>
    /// A null initBoids passes, because the pattern matches only a list that is present and empty.
    /// </summary>
    private static void CheckCrowd(TemplatePlaces places, LevelConfiguration configuration, List<DesignProblem> problems)
    {
        // The reader already refuses a Crowd node that yields nobody; a written list may still be empty.
        if (configuration.initBoids is { Count: 0 })
            problems.Add(places.At(configuration, nameof(LevelConfiguration.initBoids), "is empty, so the level starts with no crowd and no throw can win it; list the members or leave initBoids out"));
    }

    /// <summary>Components that react only to something entering a trigger volume of their own node.</summary>
    private static void CheckVolumes(TemplatePlaces places, List<DesignProblem> problems)
    {
        foreach (var node in Nodes(places.Root))
        {
            foreach (var component in node.Components)
            {
                if (component is not (Hole or DeathTrigger or CoinObjectController or WinZoneController or ButtonObjectController)) continue;
                // Only colliders on the component's own node count, so a trigger on a child does
                // not satisfy this. A node with two such components and no trigger gets a problem
                // for each.
                if (!node.Components.Any(c => c is Collider { isTrigger: true }))
                    problems.Add(places.At(node, $"has a {component.GetType().Name} but no trigger collider on the same node (a collider with \"isTrigger\": true), so nothing can ever enter it"));
            }
        }
    }

    private static void CheckCharacters(TemplatePlaces places, List<DesignProblem> problems)
    {
        foreach (var boid in places.Root.GetComponentsInChildren<CrowdBoid>(includeInactive: true))
        {
            // Reported without skipping the rest, as nothing below depends on mainPoint.
            if (boid.mainPoint is null)
                problems.Add(places.At(boid, nameof(CrowdBoid.mainPoint), "expected the node the crowd's centre is measured from (the character's main body part)"));
            // Physics, renderer and collision manager are all reached through the controller, so
            // without it this character has nothing more to check.
            if (boid.playerController is not { } controller)
            {
                problems.Add(places.At(boid, nameof(CrowdBoid.playerController), "expected the character's PlayerController"));
                continue;
            }
            // The two cases exclude each other: the rigid body can be asked for only once there is
            // a PlayerPhysics to hold it.
            if (controller.playerPhysics is not { } physics)
                problems.Add(places.At(controller, nameof(PlayerController.playerPhysics), "expected the character's PlayerPhysics (what the push goes through)"));
            else if (physics.mainRigidbody is null)
                problems.Add(places.At(physics, nameof(PlayerPhysics.mainRigidbody), "expected the rigid body the push goes into"));
            // StateMaterialSlot is an index, so a count equal to it is still one slot short; hence
            // the <= here and the + 1 in the message.
            if (controller.BodyRenderer is not { } body)
                problems.Add(places.At(controller, nameof(PlayerController.BodyRenderer), "expected the character's BodyRenderer"));
            else if (body.materials.Count <= PlayerController.StateMaterialSlot)
                problems.Add(places.At(body, "materials", $"has {body.materials.Count} slots; a character's body needs at least {PlayerController.StateMaterialSlot + 1}, slot {PlayerController.StateMaterialSlot} showing whether it is free, in the crowd or dead"));
            // The rig is looked up on the manager's node, so CheckRig cannot run without a
            // manager.
            if (controller.collisionManager is not { } manager)
            {
                problems.Add(places.At(controller, nameof(PlayerController.collisionManager), "expected the character's CollisionManager (it relays the body's contacts)"));
                continue;
            }
            CheckRig(places, manager, problems);
        }
    }

    private static void CheckRig(TemplatePlaces places, CollisionManager manager, List<DesignProblem> problems)
    {
        if (manager.Node.GetComponent<RagdollRig>() is not { } rig)
        {
            problems.Add(places.At(manager.Node, "has a CollisionManager but no RagdollRig on the same node, so the character's body reports no contacts"));
            return;
        }
        // Without this test an empty list would pass unnoticed, as the loop below would have
        // nothing to visit.
        if (rig.muscles.Count == 0)
        {
            problems.Add(places.At(rig, nameof(RagdollRig.muscles), "is empty; a character's rig needs at least one muscle (its body parts)"));
            return;
        }
        for (var i = 0; i < rig.muscles.Count; i++)
        {
            var at = $"{nameof(RagdollRig.muscles)}[{i}]";
            // A null muscle and a muscle without a node end up in the same branch, and the loop
            // goes on to the next muscle.
            if (rig.muscles[i]?.node is not { } part)
            {
                problems.Add(places.At(rig, $"{at}.node", "expected the path of the body part this muscle moves"));
                continue;
            }
            // Both must sit on the part's own node, and a trigger collider does not count as
            // solid. The layer is tested separately, so one part can get two problems.
            if (part.GetComponent<Rigidbody>() is null || !part.Components.Any(c => c is Collider { isTrigger: false }))
                problems.Add(places.At(part, "is a muscle's body part but has no Rigidbody and solid collider of its own, so it cannot touch anything"));
            if (part.Layer != Layers.Ragdoll)
                problems.Add(places.At(part, $"is a muscle's body part on the layer '{Layers.NameOf(part.Layer)}'; body parts lie on '{Layers.NameOf(Layers.Ragdoll)}', where a character's own parts are told apart"));
        }
    }

    /// <summary>
    /// Holes, hazards, coins and buttons reach a character from a "Player" part through its contact relay, which only
    /// a character's own body parts get; anything else tagged so would be counted by a hole and break the others.
    /// </summary>
    private static void CheckPlayerParts(TemplatePlaces places, List<DesignProblem> problems)
    {
        // Gathered from all rigs before any tag is judged, since a node can be called a stray only
        // once the full set of body parts is known. Nodes are compared by identity.
        var parts = new HashSet<Node>(ReferenceEqualityComparer.Instance);
        foreach (var manager in places.Root.GetComponentsInChildren<CollisionManager>(includeInactive: true))
        {
            // A manager without a rig adds no parts, so nodes tagged as its body parts are
            // reported below as well.
            if (manager.Node.GetComponent<RagdollRig>() is not { } rig) continue;
            foreach (var muscle in rig.muscles)
            {
                // Muscles without a node are passed over in silence here; CheckRig is where they
                // are reported.
                if (muscle?.node is { } part) parts.Add(part);
            }
        }
        foreach (var node in Nodes(places.Root))
        {
            // Works in one direction only: a tagged node must be a body part, but a body part
            // without the tag raises nothing here.
            if (node.CompareTag(CollisionManager.PlayerTag) && !parts.Contains(node))
                problems.Add(places.At(node, $"is tagged \"{CollisionManager.PlayerTag}\" but is no body part of a character's rig, so it gets no contact relay: holes would count it and hazards, coins and buttons could not reach a character through it; give it another tag"));
        }
    }

    private static void CheckTurrets(TemplatePlaces places, List<DesignProblem> problems)
    {
        foreach (var gun in places.Root.GetComponentsInChildren<Gun>(includeInactive: true))
        {
            // The two fields are tested independently, so a gun lacking both shows both problems
            // at once.
            if (gun.SpawnTransform is null) problems.Add(places.At(gun, nameof(Gun.SpawnTransform), "expected the muzzle node the balls leave from; without it the gun never fires"));
            if (gun.Bullet is null) problems.Add(places.At(gun, nameof(Gun.Bullet), "expected the ball template; without it the gun never fires"));
        }
        foreach (var spawn in places.Root.GetComponentsInChildren<WaveSpawn>(includeInactive: true))
        {
            if (spawn.EnemyTemplate is null) problems.Add(places.At(spawn, nameof(WaveSpawn.EnemyTemplate), "expected the creep template the wave is made of"));
        }
    }

    /// <summary>
    /// Walks the tree depth first with its own stack instead of recursion, yielding a parent before
    /// its children. It runs lazily and reads a node's children only after handing that node out,
    /// so callers must not change the tree during the loop.
    /// </summary>
    private static IEnumerable<Node> Nodes(Node root)
    {
        var pending = new Stack<Node>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            yield return node;
            // Children are pushed last to first so that the first is popped first: a root with
            // children A and B, where A has a child A1, gives root, A, A1, B.
            for (var i = node.Children.Count - 1; i >= 0; i--) pending.Push(node.Children[i]);
        }
    }
}
