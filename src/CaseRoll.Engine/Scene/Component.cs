namespace CaseRoll.Engine;

/// <summary>Something attached to a node: a widget, a collider, a sound source or a behaviour.</summary>
public abstract class Component
{
    private Node? node;

    /// <summary>The node this component sits on.</summary>
    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");

    internal void Attach(Node owner) => node = owner;

    /// <summary>A switched-off component is neither drawn nor called.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Scene?.LayoutChanged();
            if (value && this is Behaviour) Scene?.BehaviourEnabled();
        }
    }
    private bool enabled = true;

    /// <summary>A setting that the layout pass reads has changed.</summary>
    internal void LayoutChanged() => Scene?.LayoutChanged();

    // The scene's bookkeeping: which scene counts this behaviour or collider, in what order it joined,
    // whether its node is shown there now (Live) and whether it sits in the scene's list of shown ones.
    internal Scene? Owner;
    internal long Seq;
    internal bool Live;
    internal bool Listed;

    public Scene? Scene => node?.Scene;

    /// <summary>Called on a fresh copy made from a template, so it can copy what it must not share.</summary>
    protected internal virtual void OnCopied() { }

    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.Owner = null;
        copy.Live = copy.Listed = false;
        return copy;
    }
}
