/*
 * Each win event starts a run through the effects list, switching nodes on in list order. The
 * waits add up: times of 1 and 2 show the second effect three seconds in.
 */
using System.Collections;
using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Routines;
using Flingfolk.Game.Flow;

namespace Flingfolk.Game.Ui;

/// <summary>Plays the designer's win effects one after another when the last stage's hole is reached.</summary>
public sealed class GameOverEffects : Behaviour
{
    public List<GameOverEffectConfig> effects = [];

    protected override void OnEnabled() => FlowManager.FinalLevelPositionEvent += OnFinalPosition;

    protected override void OnDisabled() => FlowManager.FinalLevelPositionEvent -= OnFinalPosition;

    private void OnFinalPosition(Vector3 _) => StartRoutine(Play());

    private IEnumerator Play()
    {
        foreach (var entry in effects)
        {
            yield return Wait.Seconds(entry.time);
            // An entry without a live node is skipped, but its wait still delays those after it.
            if (EngineObject.Exists(entry.effect)) entry.effect!.SetActive(true);
        }
    }
}
