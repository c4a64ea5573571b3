namespace CaseRoll.Engine;

/// <summary>Something attached to a node: a widget, a collider, a sound source or a behaviour.</summary>
public abstract class Component
{
    private Node? node;

    /// <summary>The node this component sits on.</summary>
    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");

    internal void Attach(Node owner) => node = owner;

    /// <summary>A switched-off component is neither drawn nor called.</summary>
    public bool Enabled { get; set; } = true;

    public Scene? Scene => node?.Scene;

    /// <summary>Called on a fresh copy made from a template, so it can copy what it must not share.</summary>
    protected internal virtual void OnCopied() { }

    internal Component ShallowCopy() => (Component)MemberwiseClone();
}
