namespace CaseRoll.Engine;

/// <summary>A collider met by a ray, with the distance along it.</summary>
public readonly record struct RayHit(Collider Collider, float Distance)
{
    public Node Node => Collider.Node;
}

/// <summary>Ray casts, point queries and trigger contacts between the scene's colliders.</summary>
public sealed class Physics
{
    private readonly Scene scene;
    private readonly HashSet<(Collider, Collider)> touching = new();

    internal Physics(Scene scene) => this.scene = scene;

    /// <summary>
    /// The first solid collider a ray meets (a ray starting inside a shape meets it at distance 0);
    /// triggers are passed through unless asked for. Among shapes at the same distance the one drawn on top wins.
    /// </summary>
    public RayHit? Cast(Vec2 origin, Vec2 direction, float maxDistance = float.PositiveInfinity, bool includeTriggers = false)
    {
        var len = direction.Length;
        if (len == 0) return null;
        var dir = direction / len;
        RayHit? best = null;
        var order = DrawOrder();
        foreach (var c in scene.Colliders)
        {
            if (!c.IsLive || (c.IsTrigger && !includeTriggers)) continue;
            var d = c.Cast(origin, dir, maxDistance);
            if (d is null) continue;
            if (best is null || d < best.Value.Distance - 1e-4f ||
                (MathF.Abs(d.Value - best.Value.Distance) <= 1e-4f && order[c.Node] > order[best.Value.Node]))
                best = new RayHit(c, d.Value);
        }
        return best;
    }

    /// <summary>The topmost collider containing a canvas point.</summary>
    public Collider? At(Vec2 point)
    {
        Collider? best = null;
        var order = DrawOrder();
        foreach (var c in scene.Colliders)
            if (c.IsLive && c.Contains(point) && (best is null || order[c.Node] > order[best.Node]))
                best = c;
        return best;
    }

    /// <summary>Reports trigger contacts that began since the last step. Called after every fixed step.</summary>
    internal void UpdateContacts()
    {
        var live = scene.Colliders.Where(c => c.IsLive).ToList();
        var triggers = live.Where(c => c.IsTrigger).ToList();
        if (triggers.Count == 0) { touching.Clear(); return; }
        var shapes = live.ToDictionary(c => c, c => c.WorldShape());
        var now = new HashSet<(Collider, Collider)>();
        foreach (var t in triggers)
            foreach (var c in live)
            {
                if (c == t || c.Node == t.Node) continue;
                if (c.IsTrigger && now.Contains((c, t))) continue;
                if (!Shape.Overlap(shapes[t], shapes[c])) continue;
                now.Add((t, c));
                if (touching.Contains((t, c))) continue;
                Notify(t.Node, c);
                Notify(c.Node, t);
            }
        touching.Clear();
        touching.UnionWith(now);
    }

    internal void Forget(Collider c) => touching.RemoveWhere(p => p.Item1 == c || p.Item2 == c);

    private static void Notify(Node node, Collider other)
    {
        if (node.IsDestroyed) return;
        foreach (var comp in node.Components.ToArray())
            if (comp is Behaviour { Started: true, Enabled: true } b) b.RunTriggerEnter(other);
    }

    private Dictionary<Node, int> DrawOrder()
    {
        var order = new Dictionary<Node, int>();
        var i = 0;
        foreach (var c in scene.Colliders)
        {
            if (order.ContainsKey(c.Node)) continue;
            order[c.Node] = 0;
        }
        foreach (var n in scene.Root.SelfAndDescendants())
            if (order.ContainsKey(n)) order[n] = i++;
            else i++;
        return order;
    }
}
