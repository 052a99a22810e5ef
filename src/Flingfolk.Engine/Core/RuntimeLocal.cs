namespace Flingfolk.Engine.Core;

/// <summary>
/// One <typeparamref name="T"/> for each runtime: made the first time the runtime being run asks for it, and gone
/// with that runtime. What the game would otherwise keep in statics lives here, so it is never shared by accident.
/// </summary>
/// <exception cref="InvalidOperationException"><see cref="Value"/> is read where no runtime is current.</exception>
public static class RuntimeLocal<T> where T : class, new()
{
    private static readonly int Slot = RuntimeLocals.NewSlot();

    /// <summary>The current runtime's value.</summary>
    public static T Value => RuntimeScope.Require().Locals.Get<T>(Slot);
}
