/*
 * Checks that a data asset's JSON is turned into the right field values. One settings file holds a
 * value for many kinds of field, and a palette file gives it something to refer to. The first test
 * compares the plain values, and the second compares nested assets and lists, telling a shared
 * asset from one written in place by object identity.
 */
using System.Numerics;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Tests.Content;

public sealed class DataAssetReadingTests : IDisposable
{
    /// <summary>
    /// Both files are written before any load because Data/Settings refers to Data/Palette by name.
    /// The settings text also has trailing commas, which the reader must accept.
    /// </summary>
    private readonly ContentFolder content = new ContentFolder()
        .Write("Data/Palette", """{ "type": "ReaderPalette", "main": "#FF8000", "extras": [ [0, 0, 1], "#00FF0080" ] }""")
        .Write("Data/Settings", """
            {
              "type": "ReaderSettings",
              "count": -7,
              "big": 9007199254740993,
              "speed": 2.5,
              "ratio": 1e-3,
              "title": null,
              "mode": "Wild",
              "modeByNumber": 2,
              "size": [1, 2],
              "offset": [1, 2, 3],
              "weights": [1, 2, 3, 4],
              "turn": [0, 90, 0],
              "exactTurn": [0, 0, 0, 2],
              "tint": [0.5, 0.25, 1],
              "hexTint": "#ff000080",
              "rgbTint": [1, 1, 1, 0],
              "palette": { "main": [0, 1, 0] },
              "sharedPalette": "Data/Palette",
              "anything": { "type": "ReaderPalette", "extras": [] },
              "levels": [
                { "name": "one", "mode": "Calm", "points": [ [0, 0, 0], [1, 1, 1] ] },
                { "name": "two", "mode": 4, "palette": "Data/Palette" },
              ],
              "scores": [3, 2, 1],
              "optional": null,
              "hidden": 8,
            }
            """);

    public void Dispose() => content.Dispose();

    [Fact]
    public void Every_kind_of_field_value_is_read()
    {
        var store = content.NewStore();
        var settings = store.Load<ReaderSettings>("Data/Settings");

        Assert.Equal("Data/Settings", settings.AssetName);
        Assert.Equal(-7, settings.count);
        Assert.Equal(9007199254740993L, settings.big); // beyond what a double holds exactly
        Assert.Equal(2.5f, settings.speed);
        Assert.Equal(0.001, settings.ratio);
        // The field starts as "untitled", so null here proves that the written null was stored and
        // not skipped.
        Assert.Null(settings.title);
        Assert.Equal(ReaderMode.Wild, settings.mode);
        // Written as the number 2, which is the value of Fast, while mode above is written by
        // name.
        Assert.Equal(ReaderMode.Fast, settings.modeByNumber);
        Assert.Equal(new Vector2(1, 2), settings.size);
        Assert.Equal(new Vector3(1, 2, 3), settings.offset);
        Assert.Equal(new Vector4(1, 2, 3, 4), settings.weights);
        // Three numbers are read as Euler angles in degrees, four as the quaternion itself.
        Assert.Equal(MathUtil.FromEulerDegrees(new Vector3(0, 90, 0)), settings.turn);
        // Written as [0, 0, 0, 2], so the reader must normalize it to length 1 to give the
        // identity.
        Assert.Equal(Quaternion.Identity, settings.exactTurn);
        // Three channels leave alpha at 1. In the hex form below, the last two digits are alpha:
        // 80 is 128, and 128 / 255 is about 0.5.
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), settings.tint);
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), settings.hexTint);
        Assert.Equal(new Color(1, 1, 1, 0), settings.rgbTint);
        Assert.Equal([3, 2, 1], settings.scores);
        Assert.Null(settings.optional);
        // The JSON fills the private field hidden, which is marked Serialized; the property only
        // exposes it.
        Assert.Equal(8f, settings.Hidden);
        // Absent from the JSON, so the field's initial value must survive.
        Assert.Equal(4f, settings.untouched);
    }

    [Fact]
    public void Nested_assets_are_inline_or_shared_by_name()
    {
        var store = content.NewStore();
        var settings = store.Load<ReaderSettings>("Data/Settings");
        var shared = store.Load<ReaderPalette>("Data/Palette");

        // Identity matters here: a reference by name must give the very object the store returns
        // for that name. Both loads go through one store for this reason.
        Assert.Same(shared, settings.sharedPalette);
        Assert.Equal(new Color(1f, 128 / 255f, 0f), shared.main);
        Assert.Equal([new Color(0, 0, 1), new Color(0, 1, 0, 128 / 255f)], shared.extras);

        Assert.Equal(new Color(0, 1, 0), settings.palette!.main);
        Assert.Equal("", settings.palette.AssetName);
        // The field is declared as Asset, so the inline object has to name its type. The palette
        // field above has a concrete type and its JSON does without one.
        Assert.Empty(Assert.IsType<ReaderPalette>(settings.anything).extras);

        Assert.Collection(
            settings.levels,
            level =>
            {
                Assert.Equal(("one", ReaderMode.Calm), (level.name, level.mode));
                Assert.Equal([Vector3.Zero, Vector3.One], level.points);
                Assert.Null(level.palette);
            },
            level =>
            {
                // The mode was written as 4, so numbers work for enums inside list items as well.
                Assert.Equal(("two", ReaderMode.Wild), (level.name, level.mode));
                // No points were written for this level, so it keeps the empty list it was created
                // with.
                Assert.Empty(level.points);
                Assert.Same(shared, level.palette);
            });
    }
}
