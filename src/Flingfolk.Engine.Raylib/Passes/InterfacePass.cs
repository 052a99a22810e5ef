using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Raylib.Passes;

/// <summary>
/// The interface over everything else, last before the frame is shown. The drawing itself belongs to the host,
/// which keeps the fonts (<see cref="InterfaceDrawing"/>); this pass only gives it its place in the order.
/// </summary>
internal sealed class InterfacePass
{
    public Action<Runtime>? Drawer { get; set; }

    public void Draw(Runtime runtime) => Drawer?.Invoke(runtime);
}
