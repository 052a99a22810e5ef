using Flingfolk.Engine.Physics;

namespace Flingfolk.Engine.Tests.Physics;

public sealed class PhysicsPrecompileTests
{
    [Fact]
    public void The_warm_up_gets_through_every_physics_method_once_per_process_and_ends_by_itself()
    {
        PhysicsPrecompile.Start(typeof(PhysicsPrecompileTests).Assembly);
        var thread = PhysicsPrecompile.Thread;
        PhysicsPrecompile.Start();

        PhysicsPrecompile.Wait();

        Assert.NotNull(thread);
        Assert.Same(thread, PhysicsPrecompile.Thread);
        Assert.False(thread.IsAlive);
        // Jitter alone has thousands of methods: a warm-up that gave up early (a throw it did not expect) stops short.
        Assert.True(PhysicsPrecompile.Compiled > 3000, $"{PhysicsPrecompile.Compiled} methods compiled");
    }
}
