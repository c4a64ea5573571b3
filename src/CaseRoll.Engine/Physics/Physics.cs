namespace CaseRoll.Engine;

/// <summary>A collider met by a ray, with the distance along it.</summary>
public readonly record struct RayHit(Collider Collider, float Distance)
{
    public Node Node => Collider.Node;
}

/// <summary>Ray casts, point queries and trigger contacts between the scene's shown colliders.</summary>
public sealed class Physics
{
    private readonly Scene scene;
    private HashSet<(Collider, Collider)> touching = new();
    private HashSet<(Collider, Collider)> touchingNow = new();
    private readonly List<Collider> stepColliders = new();
    private readonly List<int> stepTriggers = new();
    private readonly List<Shape> stepShapes = new();
    private readonly List<Vec2[]> corners = new();

    internal Physics(Scene scene) => this.scene = scene;

    /// <summary>
    /// The first solid collider a ray meets (a ray starting inside a shape meets it at distance 0);
    /// triggers are passed through unless asked for. Among shapes at the same distance the one drawn on top wins.
    /// With <paramref name="within"/>, only the colliders of that branch count (the cells of one strip among several).
    /// </summary>
    public RayHit? Cast(Vec2 origin, Vec2 direction, float maxDistance = float.PositiveInfinity, bool includeTriggers = false, Node? within = null)
    {
        var len = direction.Length;
        if (len == 0) return null;
        var dir = direction / len;
        RayHit? best = null;
        var shown = scene.Colliders;
        shown.Tidy();
        for (var i = 0; i < shown.Count; i++)
        {
            var c = shown[i];
            if (!c.Live || !c.Enabled || (c.IsTrigger && !includeTriggers)) continue;
            var d = c.Cast(origin, dir, maxDistance);
            if (d is null || (within != null && !c.Node.IsInside(within))) continue;
            if (best is null || d < best.Value.Distance - 1e-4f ||
                (MathF.Abs(d.Value - best.Value.Distance) <= 1e-4f && DrawnAbove(c.Node, best.Value.Node)))
                best = new RayHit(c, d.Value);
        }
        return best;
    }

    /// <summary>The topmost collider containing a canvas point.</summary>
    public Collider? At(Vec2 point)
    {
        Collider? best = null;
        var shown = scene.Colliders;
        shown.Tidy();
        for (var i = 0; i < shown.Count; i++)
        {
            var c = shown[i];
            if (c.Live && c.Enabled && c.Contains(point) && (best is null || DrawnAbove(c.Node, best.Node)))
                best = c;
        }
        return best;
    }

    /// <summary>Reports trigger contacts that began since the last step. Called after every fixed step.</summary>
    internal void UpdateContacts()
    {
        var shown = scene.Colliders;
        shown.Tidy();
        stepColliders.Clear();
        stepTriggers.Clear();
        for (var i = 0; i < shown.Count; i++)
        {
            var c = shown[i];
            if (!c.Live || !c.Enabled) continue;
            if (c.IsTrigger) stepTriggers.Add(stepColliders.Count);
            stepColliders.Add(c);
        }
        if (stepTriggers.Count == 0) { touching.Clear(); return; }

        stepShapes.Clear();
        for (var i = 0; i < stepColliders.Count; i++)
        {
            if (corners.Count <= i) corners.Add(new Vec2[4]);
            stepShapes.Add(stepColliders[i].WorldShape(corners[i]));
        }
        var now = touchingNow;
        now.Clear();
        foreach (var ti in stepTriggers)
        {
            var t = stepColliders[ti];
            for (var ci = 0; ci < stepColliders.Count; ci++)
            {
                var c = stepColliders[ci];
                if (c == t || c.Node == t.Node) continue;
                if (c.IsTrigger && now.Contains((c, t))) continue;
                if (!Shape.Overlap(stepShapes[ti], stepShapes[ci])) continue;
                now.Add((t, c));
                if (touching.Contains((t, c))) continue;
                Notify(t.Node, c);
                Notify(c.Node, t);
            }
        }
        (touching, touchingNow) = (now, touching);
        touchingNow.Clear();
    }

    internal void Forget(Collider c)
    {
        if (touching.Count > 0) touching.RemoveWhere(p => p.Item1 == c || p.Item2 == c);
    }

    private static void Notify(Node node, Collider other)
    {
        if (node.IsDestroyed) return;
        var comps = node.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { Started: true, Enabled: true } b) b.RunTriggerEnter(other);
    }

    /// <summary>Whether a is drawn after b: later in the depth-first walk of the tree that the painter makes.</summary>
    internal static bool DrawnAbove(Node a, Node b)
    {
        if (a == b) return false;
        var da = Depth(a);
        var db = Depth(b);
        var x = a;
        var y = b;
        for (; da > db; da--) x = x.Parent!;
        for (; db > da; db--) y = y.Parent!;
        // One holds the other: the holder is drawn first.
        if (x == y) return Depth(a) > Depth(b);
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        if (x.Parent is not { } common) return false;
        return common.IndexOfChild(x) > common.IndexOfChild(y);
    }

    private static int Depth(Node n)
    {
        var d = 0;
        for (var p = n.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
