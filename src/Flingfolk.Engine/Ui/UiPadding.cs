namespace Flingfolk.Engine.Ui;

/// <summary>Space kept free inside a rectangle's edges, in reference pixels.</summary>
public struct UiPadding
{
    public float left;
    public float right;
    public float top;
    public float bottom;

    public UiPadding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }
}
