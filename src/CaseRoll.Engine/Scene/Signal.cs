namespace CaseRoll.Engine;

/// <summary>
/// A list of handlers fired together (a button's click, a field's change).
/// Handlers bound to a target object follow it when a template is copied:
/// the copy's handler calls the copy's component, not the template's.
/// </summary>
public sealed class Signal
{
    private readonly List<(object? Target, Delegate Call)> handlers = new();

    public int Count => handlers.Count;

    public void Add(Action call) => handlers.Add((null, call));

    public void Add<T>(T target, Action<T> call) where T : class => handlers.Add((target, call));

    public void Clear() => handlers.Clear();

    public void Fire()
    {
        foreach (var (target, call) in handlers.ToArray())
        {
            if (target is null) ((Action)call)();
            else call.DynamicInvoke(target);
        }
    }

    internal Signal CopyWith(Func<object, object> remap)
    {
        var copy = new Signal();
        foreach (var (target, call) in handlers) copy.handlers.Add((target is null ? null : remap(target), call));
        return copy;
    }
}

/// <summary>A signal that carries a value (the new text of a field, the chosen entry of a drop-down).</summary>
public sealed class Signal<TValue> : ICopiedSignal
{
    private readonly List<(object? Target, Delegate Call)> handlers = new();

    public int Count => handlers.Count;

    public void Add(Action<TValue> call) => handlers.Add((null, call));

    public void Add<T>(T target, Action<T, TValue> call) where T : class => handlers.Add((target, call));

    public void Clear() => handlers.Clear();

    public void Fire(TValue value)
    {
        foreach (var (target, call) in handlers.ToArray())
        {
            if (target is null) ((Action<TValue>)call)(value);
            else call.DynamicInvoke(target, value);
        }
    }

    internal Signal<TValue> CopyWith(Func<object, object> remap)
    {
        var copy = new Signal<TValue>();
        foreach (var (target, call) in handlers) copy.handlers.Add((target is null ? null : remap(target), call));
        return copy;
    }

    object ICopiedSignal.CopyWith(Func<object, object> remap) => CopyWith(remap);
}

/// <summary>A signal of any value type that a copied template rebinds to the copy.</summary>
internal interface ICopiedSignal
{
    object CopyWith(Func<object, object> remap);
}
