namespace CaseRoll.Engine;

/// <summary>
/// The controllers a scene publishes, by class name: each enters as it wakes or starts, all leave when the
/// scene is cleared. Scripts and tests reach a controller through it ("MainMenu.moneytxt", "call MainMenu.Fortune").
/// </summary>
public sealed class Registry : Component
{
    private readonly Dictionary<string, (Component Instance, Action Unpublish)> entries = new(StringComparer.Ordinal);

    /// <summary>
    /// Enters a controller under its class name (a later one of the same class takes the place) with what
    /// undoes its own publishing when the scene goes; returns the controller.
    /// </summary>
    public T Publish<T>(T controller, Action unpublish) where T : Component
    {
        entries[controller.GetType().Name] = (controller, unpublish);
        return controller;
    }

    /// <summary>The controller published under a class name, or null.</summary>
    public Component? Find(string className) => entries.TryGetValue(className, out var e) ? e.Instance : null;

    public IEnumerable<string> Names => entries.Keys;

    /// <summary>Every controller leaves, and each undoes its own publishing.</summary>
    public void Clear()
    {
        foreach (var (_, unpublish) in entries.Values) unpublish();
        entries.Clear();
    }
}
