namespace Flingfolk.Game.Checking;

/// <summary>What one window found of an entry of a stage's <c>outsideView</c>.</summary>
public enum OutsideViewFinding
{
    /// <summary>The prop leaves the view, as stated.</summary>
    OutOfView,

    /// <summary>The prop is in view on this window after all.</summary>
    InView,

    /// <summary>The entry names no node.</summary>
    NoNode,

    /// <summary>The node is no prop this stage's throw meets, so the framing never looks at it here.</summary>
    NotOnTheWay,

    /// <summary>An earlier entry of the same stage states the same node.</summary>
    Repeated,
}
