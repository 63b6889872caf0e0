namespace Flagflow.Engine.Tests.Physics;

/// <summary>Records every trigger contact its object is told about.</summary>
internal sealed class ContactProbe : Component
{
    public readonly List<Component> Others = new();
    public Action<Component>? OnContact;

    protected internal override void OnContactBegin(Component other)
    {
        Others.Add(other);
        OnContact?.Invoke(other);
    }
}
