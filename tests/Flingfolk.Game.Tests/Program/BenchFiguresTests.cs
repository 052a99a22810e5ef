namespace Flingfolk.Game.Tests.Program;

/// <summary>The bench's honest ratio: only steps where the engine and its copy held the same work count.</summary>
public sealed class BenchFiguresTests
{
    // One step: engine ticks, raw ticks, awake bodies engine / raw, contacts engine / raw.
    private static BenchFigures Figures(params (long Engine, long Raw, int Bodies, int RawBodies, int Contacts, int RawContacts)[] steps)
    {
        var figures = new BenchFigures(Math.Max(1, steps.Length), 1);
        foreach (var step in steps)
        {
            figures.AddStep(step.Engine);
            figures.AddRawStep(step.Raw);
            figures.AddWork(step.Bodies, step.RawBodies, step.Contacts, step.RawContacts);
        }
        return figures;
    }

    [Fact]
    public void Steps_that_differ_beyond_the_agreement_are_left_out_of_the_ratio_and_counted_apart()
    {
        var figures = Figures(
            (120, 100, 100, 97, 50, 45),  // at the edge of both agreements: counts
            (110, 100, 0, 0, 0, 0),       // a world asleep on both sides agrees
            (900, 100, 100, 96, 50, 50),  // bodies 4 % apart
            (900, 100, 100, 100, 50, 44)); // contacts 12 % apart

        Assert.Equal(2, figures.AgreeingSteps);
        Assert.Equal(4, figures.ComparedSteps);
        Assert.Equal((1, 1), (figures.BodyDisagreements, figures.ContactDisagreements));
        Assert.Equal(230 / 200.0, figures.HonestRatio!.Value, 9);
        Assert.Equal(2030 / 400.0, figures.Ratio, 9);
        Assert.Equal((75.0, 73.25), figures.ActiveBodies);
    }

    [Fact]
    public void Fewer_than_half_the_steps_agreeing_leave_the_ratio_unknown()
    {
        Assert.Null(Figures((100, 100, 10, 10, 0, 0), (100, 100, 10, 20, 0, 0), (100, 100, 10, 20, 0, 0)).HonestRatio);
        Assert.Null(Figures().HonestRatio);
    }
}
