namespace Flingfolk.Engine.Core;

/// <summary>One registered system seen without its component type, so the registry can hold systems of any kind.</summary>
internal abstract class ComponentListener
{
    public abstract Type Kind { get; }

    public abstract void Added(Behaviour behaviour);

    public abstract void Enabled(Behaviour behaviour);

    public abstract void Disabled(Behaviour behaviour);

    public abstract void Removed(Behaviour behaviour);
}

/// <summary>The typed side: the registry only hands it behaviours of <typeparamref name="T"/>.</summary>
internal sealed class ComponentListener<T>(IComponentSystem<T> system) : ComponentListener where T : Behaviour
{
    public override Type Kind => typeof(T);

    public override void Added(Behaviour behaviour) => system.OnComponentAdded((T)behaviour);

    public override void Enabled(Behaviour behaviour) => system.OnComponentEnabled((T)behaviour);

    public override void Disabled(Behaviour behaviour) => system.OnComponentDisabled((T)behaviour);

    public override void Removed(Behaviour behaviour) => system.OnComponentRemoved((T)behaviour);
}
