namespace Flingfolk.Game.Flow;

/// <summary>Why a prop is stated outside the view of a stage.</summary>
public enum OutsideViewReason
{
    /// <summary>It stands off the course by design; what it sends arrives in view.</summary>
    OnPurpose,

    /// <summary>It should be in view; the stage's camera point is still to move.</summary>
    ToReframe,
}
