/*
 * Supplies the content types and the temporary folder that the reader tests share. The types cover
 * the field shapes a reader has to handle: node and component references, lists, a struct, enums,
 * nullable values, private fields and limited numbers. Tests write JSON that names these types,
 * load it through a store from ContentFolder and compare the fields. Renaming a type or field here
 * therefore breaks JSON text in the tests that the compiler does not check.
 */
using System.Numerics;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Tests.Save;

namespace Flingfolk.Engine.Tests.Content;

// Small content types for the reader tests. Their names carry a prefix so they cannot clash with types of other tests.
// Their fields are set by the reader through reflection only, which the compiler cannot see.
#pragma warning disable CS0649

internal sealed class ReaderHole : Component
{
    public Node? markPoint;
    public ReaderBody? body;
    public Component? marker;
    public List<ReaderStage> stages = [];
    public ReaderAnchor mainAnchor;
    public ReaderSettings? settings;
    public int par;
}

internal sealed class ReaderBody : Component
{
    public float mass = 1f;
    public Node? target;
}

internal sealed class ReaderFlag : Behaviour
{
    public string label = "";
}

internal sealed class ReaderStage
{
    public Node? cameraPoint;
    public ReaderHole? hole;
}

/// <summary>
/// Being a struct, it is copied when read through reflection, so a changed copy has to be stored
/// back into the field that holds it.
/// </summary>
internal struct ReaderAnchor
{
    public Node? point;
    public float weight;
}

/// <summary>
/// No member is 0, so a mode field that was never set matches none of the names.
/// </summary>
internal enum ReaderMode
{
    Calm = 1,
    Fast = 2,
    Wild = 4,
}

internal sealed class ReaderPalette : Asset
{
    public Color main;
    public List<Color> extras = [];
}

internal sealed class ReaderLevel
{
    public string name = "";
    public ReaderMode mode;
    public List<Vector3> points = [];
    public ReaderPalette? palette;
}

internal sealed class ReaderSettings : Asset
{
    public int count;
    public long big;
    public float speed;
    public double ratio;
    /// <summary>
    /// Starts non-null so that a test can tell a written null from a field left alone. The field
    /// optional starts at 3 for the same reason.
    /// </summary>
    public string? title = "untitled";
    public ReaderMode mode;
    public ReaderMode modeByNumber;
    public Vector2 size;
    public Vector3 offset;
    public Vector4 weights;
    public Quaternion turn;
    public Quaternion exactTurn;
    public Color tint;
    public Color hexTint;
    public Color rgbTint;
    public ReaderPalette? palette;
    public ReaderPalette? sharedPalette;
    public Asset? anything;
    public List<ReaderLevel> levels = [];
    public int[] scores = [];
    public int? optional = 3;
    public float untouched = 4f;
    public Node? spot;
    public Dictionary<string, int> lookup = [];

    [RuntimeState] public int runtimeCounter;

    [Serialized] private float hidden;

    public float Hidden => hidden;
}

/// <summary>
/// The fields free, count and tint carry no declared limit on purpose of contrast: the limit tests
/// expect free and tint to be held to general ranges, while count accepts 9,000,000,000.
/// </summary>
internal sealed class ReaderLimited : Component
{
    [Limit(LimitKind.Size)] public float size = 1f;
    [Limit(LimitKind.Position)] public Vector3 offset;
    [Limit(1, 5)] public int tries = 1;
    [Limit(LimitKind.Fraction)] public List<float> weights = [];
    [Limit(LimitKind.Seconds)] public float? delay;
    public float free;
    public long count;
    public Color tint;
}

#pragma warning restore CS0649

/// <summary>A temporary content folder to write JSON files into and load them from.</summary>
internal sealed class ContentFolder : IDisposable
{
    private readonly TempDirectory directory = new();

    public string Root => directory.Path;

    /// <summary>
    /// Creates missing parent folders, replaces a file of the same name, and returns the folder so
    /// that calls can be chained in a field initializer.
    /// </summary>
    public ContentFolder Write(string name, string json)
    {
        var path = Path.Combine(Root, AssetStore.RelativeFile(name));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    /// <summary>
    /// Returns a separate store on each call. A test that compares shared instances must keep one
    /// store and load everything through it.
    /// </summary>
    public AssetStore NewStore() => new(Root);

    public void Dispose() => directory.Dispose();
}
