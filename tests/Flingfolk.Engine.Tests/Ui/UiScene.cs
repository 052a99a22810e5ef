using System.Numerics;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Hosting;
using Flingfolk.Engine.Logging;
using Flingfolk.Engine.Tests.Core;
using Flingfolk.Engine.Ui;

namespace Flingfolk.Engine.Tests.Ui;

/// <summary>A headless runtime with helpers to build canvases in code and to press the scripted pointer.</summary>
internal sealed class UiScene : IDisposable
{
    private readonly EngineHost engine = new();

    public HeadlessHost Host => engine.Host;

    public Runtime Runtime => engine.Runtime;

    public MemoryLogSink Logs => engine.Logs;

    public void Dispose() => engine.Dispose();

    public Node Canvas(string name, int sortOrder = 0, bool listening = true)
    {
        var node = Runtime.CreateNode(name);
        if (listening) node.AddComponent<Raycaster>();
        node.AddComponent<Canvas>().sortOrder = sortOrder;
        return node;
    }

    /// <summary>A child whose pivot (its centre) sits at <paramref name="center"/> reference pixels from the parent's top left.</summary>
    public static Node Box(Node parent, string name, Vector2 center, Vector2 size)
    {
        var node = parent.AddChild(name);
        var placement = node.AddComponent<RectPlacement>();
        placement.anchorMin = placement.anchorMax = Vector2.Zero;
        placement.position = center;
        placement.size = size;
        return node;
    }

    public static Button Button(Node parent, string name, Vector2 center, Vector2 size)
    {
        var node = Box(parent, name, center, size);
        node.AddComponent<Image>();
        return node.AddComponent<Button>();
    }

    public static Text Label(Node parent, string name, string text)
    {
        var label = parent.AddChild(name).AddComponent<Text>();
        label.text = text;
        return label;
    }

    /// <summary>Presses at <paramref name="at"/> on the next frame; the scripted pointer releases on the frame after.</summary>
    public void PressNextFrame(Vector2 at)
    {
        Host.Pointer.PressAt(Runtime.Time.FrameCount + 1, at);
        Host.RunFrame();
    }

    /// <summary>Runs the release frame with the pointer at <paramref name="at"/>.</summary>
    public void ReleaseAt(Vector2 at)
    {
        Host.Pointer.Position = at;
        Host.RunFrame();
    }

    public void Tap(Vector2 at)
    {
        PressNextFrame(at);
        ReleaseAt(at);
    }
}
