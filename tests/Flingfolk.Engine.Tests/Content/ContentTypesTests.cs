/*
 * Checks how type names in JSON are matched to classes when the match fails. Each test passes a
 * document to Load, which writes it, expects the store to refuse it and hands back the exception
 * for its path and reason to be compared.
 */
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Tests.Content;

public sealed class ContentTypesTests : IDisposable
{
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The whole reason is compared, not a part of it. The last row therefore also proves that no
    /// suggestion is added when no type differs from the name by case alone.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "readerSettings" }""", "$.type", "unknown asset type 'readerSettings' (type names are case-sensitive: did you mean 'ReaderSettings'?)")]
    [InlineData("""{ "type": "Template", "root": { "components": { "readerHole": {} } } }""", "$.root.components.readerHole", "unknown component type 'readerHole' (type names are case-sensitive: did you mean 'ReaderHole'?)")]
    [InlineData("""{ "type": "ReaderNoSuchThing" }""", "$.type", "unknown asset type 'ReaderNoSuchThing'")]
    public void An_unknown_type_name_is_refused(string json, string path, string reason)
    {
        var refused = Load(json);

        Assert.Equal(path, refused.JsonPath);
        Assert.Equal(reason, refused.Reason);
    }

    /// <summary>
    /// The full names include the enclosing class, so they tell the twins apart where the short
    /// name cannot.
    /// </summary>
    [Fact]
    public void Two_types_of_one_name_are_refused_naming_both()
    {
        var refused = Load("""{ "type": "Template", "root": { "components": { "ReaderTwin": {} } } }""");

        Assert.Equal("$.root.components.ReaderTwin", refused.JsonPath);
        Assert.Contains("ambiguous", refused.Reason, StringComparison.Ordinal);
        Assert.Contains(typeof(Left.ReaderTwin).FullName!, refused.Reason, StringComparison.Ordinal);
        Assert.Contains(typeof(Right.ReaderTwin).FullName!, refused.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// Suits refused documents only: a load that succeeds fails the test here.
    /// </summary>
    private ContentException Load(string json)
    {
        content.Write("Types", json);
        return Assert.Throws<ContentException>(() => content.NewStore().Load<Asset>("Types"));
    }

    /// <summary>
    /// Nesting lets two components share the simple name ReaderTwin, which is the name that JSON
    /// uses.
    /// </summary>
    internal static class Left
    {
        internal sealed class ReaderTwin : Component;
    }

    internal static class Right
    {
        internal sealed class ReaderTwin : Component;
    }
}
