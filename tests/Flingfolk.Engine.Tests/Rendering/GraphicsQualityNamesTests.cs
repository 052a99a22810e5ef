using Flingfolk.Engine.Rendering;

namespace Flingfolk.Engine.Tests.Rendering;

/// <summary>The qualities as written on a command line or in a settings file: every name both ways, nothing else.</summary>
public sealed class GraphicsQualityNamesTests
{
    [Theory]
    [InlineData("auto", GraphicsQuality.Auto)]
    [InlineData("low", GraphicsQuality.Low)]
    [InlineData("Medium", GraphicsQuality.Medium)]
    [InlineData(" HIGH ", GraphicsQuality.High)]
    public void A_name_in_any_case_is_its_quality(string text, GraphicsQuality expected)
    {
        Assert.True(GraphicsQualityNames.TryParse(text, out var quality));
        Assert.Equal(expected, quality);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("ultra")]
    [InlineData("hi")]
    // The enum's numbers and its own spelling of a number are not names.
    [InlineData("0")]
    [InlineData("3")]
    public void Anything_else_is_refused(string? text) => Assert.False(GraphicsQualityNames.TryParse(text, out _));

    [Fact]
    public void Every_quality_reads_back_from_its_name()
    {
        foreach (var quality in Enum.GetValues<GraphicsQuality>())
        {
            Assert.True(GraphicsQualityNames.TryParse(GraphicsQualityNames.Name(quality), out var back));
            Assert.Equal(quality, back);
        }
    }
}
