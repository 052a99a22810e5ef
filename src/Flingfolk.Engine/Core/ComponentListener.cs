namespace Flingfolk.Engine.Core;

/// <summary>One registered system seen without its component type, so the registry can hold systems of any kind.</summary>
internal abstract class ComponentListener
{
    public abstract Type Kind { get; }

    public abstract void Added(SwitchableComponent component);

    public abstract void Enabled(SwitchableComponent component);

    public abstract void Disabled(SwitchableComponent component);

    public abstract void Removed(SwitchableComponent component);
}

/// <summary>The typed side: the registry only hands it components of <typeparamref name="T"/>.</summary>
internal sealed class ComponentListener<T>(IComponentSystem<T> system) : ComponentListener where T : SwitchableComponent
{
    public override Type Kind => typeof(T);

    public override void Added(SwitchableComponent component) => system.OnComponentAdded((T)component);

    public override void Enabled(SwitchableComponent component) => system.OnComponentEnabled((T)component);

    public override void Disabled(SwitchableComponent component) => system.OnComponentDisabled((T)component);

    public override void Removed(SwitchableComponent component) => system.OnComponentRemoved((T)component);
}
