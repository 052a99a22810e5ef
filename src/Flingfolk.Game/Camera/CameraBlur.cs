/*
 * Switches blurComponent on when GameUI raises its game-over panel event, listening only while
 * this component is enabled; nothing here switches the blur off again.
 */
using Flingfolk.Engine.Core;
using Flingfolk.Game.Ui;

namespace Flingfolk.Game.Camera;

/// <summary>Blurs the level behind the game-over screen.</summary>
public sealed class CameraBlur : Behaviour
{
    public SwitchableComponent? blurComponent;

    protected override void OnEnabled() => GameUI.GameOverPanelEnabledEvent += OnGameOverPanelEnabled;

    protected override void OnDisabled() => GameUI.GameOverPanelEnabledEvent -= OnGameOverPanelEnabled;

    private void OnGameOverPanelEnabled()
    {
        if (blurComponent is not null) blurComponent.Enabled = true;
    }
}
