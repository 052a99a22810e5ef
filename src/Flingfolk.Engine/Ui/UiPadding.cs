/*
 * Carries four independent edge insets as a mutable value type, so assignment copies them and a
 * default value insets nothing.
 */
using Flingfolk.Engine.Content;

namespace Flingfolk.Engine.Ui;

/// <summary>Space kept free inside a rectangle's edges, in reference pixels.</summary>
public struct UiPadding
{
    [Limit(LimitKind.Pixels)]
    public float left;
    [Limit(LimitKind.Pixels)]
    public float right;
    [Limit(LimitKind.Pixels)]
    public float top;
    [Limit(LimitKind.Pixels)]
    public float bottom;

    /// <summary>
    /// Horizontal edges come first and values are stored unchecked: (8, 8, 4, 2) keeps 4 at the top
    /// and 2 at the bottom.
    /// </summary>
    public UiPadding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }
}
