using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace CaseRoll.Engine;

/// <summary>
/// Makes copies of template nodes. A copy is named after its template with "(Clone)", and every reference
/// that pointed inside the template (a card's own texts, a button's handler on the card) points inside the copy.
/// </summary>
public static class Copier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>Copies a template under a parent (or detached when parent is null).</summary>
    public static Node Copy(Node template, Node? parent = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(template, map);
        root.Name = template.Name + "(Clone)";
        foreach (var n in root.SelfAndDescendants())
            foreach (var c in n.Components)
                Remap(c, map);
        foreach (var n in root.SelfAndDescendants())
            foreach (var c in n.Components)
                c.OnCopied();
        if (parent != null) root.SetParent(parent);
        return root;
    }

    private static Node CopyTree(Node source, Dictionary<object, object> map)
    {
        var copy = new Node(source.Name)
        {
            Tag = source.Tag,
            Position = source.Position,
            Size = source.Size,
            Pivot = source.Pivot,
            Anchor = source.Anchor,
            Scale = source.Scale,
            Rotation = source.Rotation,
            Fill = source.Fill,
            ClipChildren = source.ClipChildren,
            Active = source.Active,
        };
        map[source] = copy;
        foreach (var c in source.Components)
        {
            var cc = c.ShallowCopy();
            if (cc is Behaviour b) { b.Woken = false; b.Started = false; b.StartQueued = false; }
            map[c] = cc;
            copy.AddCopiedComponent(cc);
        }
        foreach (var child in source.Children)
            CopyTree(child, map).SetParent(copy);
        return copy;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        object MapOne(object o) => map.TryGetValue(o, out var m) ? m : o;

        foreach (var f in Fields(c.GetType()))
        {
            var value = f.GetValue(c);
            switch (value)
            {
                case null:
                    break;
                case Node or Component:
                    f.SetValue(c, MapOne(value));
                    break;
                case Signal s:
                    f.SetValue(c, s.CopyWith(MapOne));
                    break;
                case Array arr when IsSceneType(arr.GetType().GetElementType()):
                    var copy = (Array)arr.Clone();
                    for (var i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } item) copy.SetValue(MapOne(item), i);
                    f.SetValue(c, copy);
                    break;
                case IList list when value.GetType().IsGenericType && IsSceneType(value.GetType().GetGenericArguments()[0]):
                    var fresh = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list) fresh.Add(item is null ? null : MapOne(item));
                    f.SetValue(c, fresh);
                    break;
                default:
                    if (value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(Signal<>))
                        f.SetValue(c, value.GetType().GetMethod(nameof(Signal.CopyWith), BindingFlags.NonPublic | BindingFlags.Instance)!
                            .Invoke(value, new object[] { (Func<object, object>)MapOne }));
                    break;
            }
        }
    }

    private static bool IsSceneType(Type? t) => t != null && (typeof(Node).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t));

    /// <summary>The fields of a component type that can point into a copied tree (the only ones worth looking at).</summary>
    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var all = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            all.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => MayPointIntoTree(f.FieldType)));
        return all.ToArray();
    });

    private static bool MayPointIntoTree(Type t) =>
        t == typeof(object) || IsSceneType(t) || t == typeof(Signal) ||
        (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Signal<>)) ||
        (t.IsArray && IsSceneType(t.GetElementType())) ||
        (t.IsGenericType && typeof(IList).IsAssignableFrom(t) && IsSceneType(t.GetGenericArguments()[0]));
}
