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
        // One set of tables per thread, emptied after each copy: thousands of cards leave no tables behind.
        var copy = spare ?? new Copying();
        spare = null;
        try
        {
            var root = copy.Tree(template);
            root.Name = template.Name + "(Clone)";
            // The copied components in tree order: references are remapped first, then each hears it is a copy.
            foreach (var c in copy.Components) Remap(c, copy);
            foreach (var c in copy.Components) c.OnCopied();
            copy.Clear();
            spare = copy;
            if (parent != null) root.SetParent(parent);
            return root;
        }
        catch
        {
            copy.Clear();
            throw;
        }
    }

    [ThreadStatic] private static Copying? spare;

    /// <summary>One copy being made: what each template node and component became, and the copied components in order.</summary>
    private sealed class Copying
    {
        private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
        public readonly List<Component> Components = new();
        public readonly Func<object, object> MapOne;

        public Copying() => MapOne = o => map.TryGetValue(o, out var m) ? m : o;

        public void Clear()
        {
            map.Clear();
            Components.Clear();
        }

        public Node Tree(Node source)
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
            var comps = source.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                var cc = comps[i].ShallowCopy();
                if (cc is Behaviour b) { b.Woken = false; b.Started = false; b.StartQueued = false; }
                map[comps[i]] = cc;
                Components.Add(cc);
                copy.AddCopiedComponent(cc);
            }
            var children = source.ChildList;
            for (var i = 0; i < children.Count; i++) copy.AdoptCopiedChild(Tree(children[i]));
            return copy;
        }
    }

    private static void Remap(Component c, Copying copy)
    {
        var mapOne = copy.MapOne;
        foreach (var f in Fields(c.GetType()))
        {
            var value = f.GetValue(c);
            switch (value)
            {
                case null:
                    break;
                case Node or Component:
                    var mapped = mapOne(value);
                    if (!ReferenceEquals(mapped, value)) f.SetValue(c, mapped);
                    break;
                case Signal s:
                    f.SetValue(c, s.CopyWith(mapOne));
                    break;
                case ICopiedSignal s:
                    f.SetValue(c, s.CopyWith(mapOne));
                    break;
                case Array arr when IsSceneType(arr.GetType().GetElementType()):
                    var array = (Array)arr.Clone();
                    for (var i = 0; i < array.Length; i++)
                        if (array.GetValue(i) is { } item) array.SetValue(mapOne(item), i);
                    f.SetValue(c, array);
                    break;
                case IList list when value.GetType().IsGenericType && IsSceneType(value.GetType().GetGenericArguments()[0]):
                    var fresh = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list) fresh.Add(item is null ? null : mapOne(item));
                    f.SetValue(c, fresh);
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
