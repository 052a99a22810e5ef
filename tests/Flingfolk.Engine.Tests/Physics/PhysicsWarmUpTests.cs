using Flingfolk.Engine.Physics;

namespace Flingfolk.Engine.Tests.Physics;

public sealed class PhysicsWarmUpTests
{
    [Fact]
    public void The_warm_up_gets_through_every_physics_method_once_per_process_and_ends_by_itself()
    {
        PhysicsWarmUp.Start(typeof(PhysicsWarmUpTests).Assembly);
        var thread = PhysicsWarmUp.Thread;
        PhysicsWarmUp.Start();

        PhysicsWarmUp.Wait();

        Assert.NotNull(thread);
        Assert.Same(thread, PhysicsWarmUp.Thread);
        Assert.False(thread.IsAlive);
        // Jitter alone has thousands of methods: a warm-up that gave up early (a throw it did not expect) stops short.
        Assert.True(PhysicsWarmUp.Compiled > 3000, $"{PhysicsWarmUp.Compiled} methods compiled");
    }
}
