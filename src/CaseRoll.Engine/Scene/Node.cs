namespace CaseRoll.Engine;

/// <summary>
/// One object of the scene: a named rectangle in canvas units with children, components and a shown flag.
/// Its <see cref="Position"/> places its pivot relative to the anchor point of its parent's rectangle.
/// </summary>
public sealed class Node
{
    private readonly List<Node> children = new();
    private readonly List<Component> components = new();
    private bool active = true;
    private string name;

    public Node(string name = "Node") => this.name = name;

    public string Name
    {
        get => name;
        set
        {
            if (name == value) return;
            name = value;
            Scene?.TreeChanged();
        }
    }

    /// <summary>Behaviours and colliders on this node and below it: showing or hiding a branch only visits where they are.</summary>
    internal int Tracked;

    internal List<Node> ChildList => children;

    internal List<Component> ComponentList => components;

    /// <summary>A free label used by game rules (rarity of a cell, side of a collider).</summary>
    public string Tag { get; set; } = "";

    public Node? Parent { get; private set; }

    public Scene? Scene { get; private set; }

    public IReadOnlyList<Node> Children => children;

    public IReadOnlyList<Component> Components => components;

    public bool IsDestroyed { get; private set; }

    // --- rectangle -------------------------------------------------------------------------------

    /// <summary>Where the pivot sits, relative to the anchor point of the parent's rectangle.</summary>
    public Vec2 Position { get => position; set { if (position != value) { position = value; Scene?.LayoutChanged(); } } }
    private Vec2 position;

    public Vec2 Size { get => size; set { if (size != value) { size = value; Scene?.LayoutChanged(); } } }
    private Vec2 size = new(100, 100);

    /// <summary>The point of this rectangle that <see cref="Position"/> places and that rotation and scale turn about (0..1).</summary>
    public Vec2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; Scene?.LayoutChanged(); } } }
    private Vec2 pivot = Vec2.Half;

    /// <summary>The point of the parent's rectangle that <see cref="Position"/> is measured from (0..1).</summary>
    public Vec2 Anchor { get => anchor; set { if (anchor != value) { anchor = value; Scene?.LayoutChanged(); } } }
    private Vec2 anchor = Vec2.Half;

    public Vec2 Scale { get => scale; set { if (scale != value) { scale = value; Scene?.LayoutChanged(); } } }
    private Vec2 scale = Vec2.One;

    /// <summary>Degrees, counter-clockwise as the player sees it.</summary>
    public float Rotation { get => rotation; set { if (rotation != value) { rotation = value; Scene?.TransformChanged(); } } }
    private float rotation;

    /// <summary>When set, the layout pass makes this node cover its parent, less the inset on each side.</summary>
    public Inset? Fill { get => fill; set { if (fill != value) { fill = value; Scene?.LayoutChanged(); } } }
    private Inset? fill;

    /// <summary>Children are drawn and hit only inside this node's rectangle.</summary>
    public bool ClipChildren { get; set; }

    public float Width { get => Size.X; set => Size = Size with { X = value }; }
    public float Height { get => Size.Y; set => Size = Size with { Y = value }; }

    // --- shown flag --------------------------------------------------------------------------------

    /// <summary>The node's own shown flag.</summary>
    public bool Active
    {
        get => active;
        set
        {
            if (active == value) return;
            active = value;
            var scene = Scene;
            if (scene is null) return;
            scene.TreeChanged();
            if (Parent is { } p && !p.ActiveInTree) return;
            scene.OnShownChanged(this, value);
            if (value) scene.OnBranchShown(this);
        }
    }

    /// <summary>Shown, and so is every parent.</summary>
    public bool ActiveInTree
    {
        get
        {
            for (var n = this; n != null; n = n.Parent)
                if (!n.active) return false;
            return true;
        }
    }

    public void Show() => Active = true;
    public void Hide() => Active = false;

    // --- tree --------------------------------------------------------------------------------------

    public int SiblingIndex
    {
        get => Parent?.IndexOfChild(this) ?? 0;
        set
        {
            if (Parent is null) return;
            var list = Parent.children;
            list.RemoveAt(Parent.IndexOfChild(this));
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            Scene?.TreeChanged();
        }
    }

    public Node Add(Node child)
    {
        child.SetParent(this, keepScreenPlace: false);
        return child;
    }

    /// <summary>Moves this node under another parent (or out of the tree), optionally keeping where it is on screen.</summary>
    public void SetParent(Node? newParent, bool keepScreenPlace = false, int index = -1)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' was destroyed");
        for (var n = newParent; n != null; n = n.Parent)
            if (n == this) throw new InvalidOperationException($"'{Name}' cannot become its own descendant");

        var world = keepScreenPlace ? WorldMatrix : Affine.Identity;
        var wasInTree = ActiveInTree;
        var wasShown = wasInTree && Scene is { IsRunning: true };

        Scene?.TreeChanged();
        if (Parent is { } old)
        {
            old.children.RemoveAt(old.IndexOfChild(this));
            old.AddTracked(-Tracked);
        }
        Parent = newParent;
        if (newParent != null)
        {
            if (index < 0 || index > newParent.children.Count) newParent.children.Add(this);
            else newParent.children.Insert(index, this);
            newParent.AddTracked(Tracked);
        }

        if (keepScreenPlace) PlaceAt(world);

        var scene = newParent?.Scene;
        if (scene != Scene) SetSceneRecursive(scene);
        else if (scene != null)
        {
            scene.TreeChanged();
            scene.LayoutChanged();
            var nowInTree = ActiveInTree;
            if (nowInTree != wasInTree) scene.OnShownChanged(this, nowInTree);
        }
        if (!wasShown && ActiveInTree) Scene?.OnBranchShown(this);
    }

    /// <summary>The first direct child with this name.</summary>
    public Node? Child(string name)
    {
        foreach (var c in children) if (c.Name == name) return c;
        return null;
    }

    /// <summary>The first node with this name below this one (depth first, shown or not).</summary>
    public Node? Find(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var deeper = c.Find(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>This node and all below it, depth first (a snapshot: changes made while walking it do not disturb it).</summary>
    public IReadOnlyList<Node> SelfAndDescendants()
    {
        var all = new List<Node>();
        var stack = new Stack<Node>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            all.Add(n);
            for (var i = n.children.Count - 1; i >= 0; i--) stack.Push(n.children[i]);
        }
        return all;
    }

    public bool IsInside(Node ancestor)
    {
        for (var n = this; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>Removes the node and everything below it from the game for good.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        var scene = Scene;
        scene?.TreeChanged();
        DestroyBranch(this, scene);
        if (Parent is { } parent)
        {
            parent.children.RemoveAt(parent.IndexOfChild(this));
            parent.AddTracked(-Tracked);
            scene?.LayoutChanged();
        }
        Parent = null;
        ClearScene(this);
    }

    // Children before their parent, the last child first: the order the game's destroy hooks have always seen.
    private static void DestroyBranch(Node n, Scene? scene)
    {
        for (var i = n.children.Count - 1; i >= 0; i--)
            if (i < n.children.Count) DestroyBranch(n.children[i], scene);
        for (var i = 0; i < n.components.Count; i++)
            if (n.components[i] is Behaviour { Woken: true } b) b.RunDestroyed();
        n.IsDestroyed = true;
        if (scene != null && (n.Tracked > 0 || scene.Input.Holds(n))) scene.Forget(n);
    }

    private static void ClearScene(Node n)
    {
        n.Scene = null;
        foreach (var c in n.children) ClearScene(c);
    }

    /// <summary>Where a child sits among this node's children; looked for from the end, where cards come and go.</summary>
    internal int IndexOfChild(Node child)
    {
        for (var i = children.Count - 1; i >= 0; i--)
            if (ReferenceEquals(children[i], child)) return i;
        return -1;
    }

    private void AddTracked(int count)
    {
        if (count == 0) return;
        for (var n = this; n != null; n = n.Parent) n.Tracked += count;
    }

    private static bool IsTrackedKind(Component c) => c is Behaviour or Collider;

    // --- components --------------------------------------------------------------------------------

    public T Add<T>(T component) where T : Component
    {
        component.Attach(this);
        components.Add(component);
        if (IsTrackedKind(component)) AddTracked(1);
        Scene?.LayoutChanged();
        Scene?.OnComponentAdded(component);
        return component;
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    public T? Get<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    /// <summary>The first component of this type on this node or below it.</summary>
    public T? GetBelow<T>() where T : class
    {
        foreach (var n in SelfAndDescendants())
        {
            var c = n.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    // --- geometry ----------------------------------------------------------------------------------

    /// <summary>Maps this node's local space (origin at its pivot) to canvas units.</summary>
    public Affine WorldMatrix
    {
        get
        {
            // Kept until anything in the scene moves: a ray cast over fifty cells works out their parents once.
            var scene = Scene;
            if (scene != null && worldEpoch == scene.TransformEpoch && ReferenceEquals(worldScene, scene)) return world;
            var m = Parent is null ? LocalMatrix(Vec2.Zero) : Parent.WorldMatrix * LocalMatrix(Parent.LocalAnchorPoint(Anchor));
            if (scene != null)
            {
                world = m;
                worldEpoch = scene.TransformEpoch;
                worldScene = scene;
            }
            return m;
        }
    }
    private Affine world;
    private long worldEpoch = -1;
    private Scene? worldScene;

    internal Affine LocalMatrix(Vec2 anchorPoint) => Affine.Place(anchorPoint + Position, Rotation, Scale);

    /// <summary>A point of this rectangle (0..1 on each axis) in this node's local space.</summary>
    public Vec2 LocalAnchorPoint(Vec2 at) => (at - Pivot) * Size;

    /// <summary>The local rectangle: from -pivot*size to (1-pivot)*size.</summary>
    public Box LocalBox => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>The four corners on the canvas: top-left, top-right, bottom-right, bottom-left.</summary>
    public Vec2[] WorldCorners()
    {
        var m = WorldMatrix;
        var b = LocalBox;
        return new[] { m.Apply(new(b.X, b.Y)), m.Apply(new(b.Right, b.Y)), m.Apply(new(b.Right, b.Bottom)), m.Apply(new(b.X, b.Bottom)) };
    }

    /// <summary>The centre of the rectangle on the canvas.</summary>
    public Vec2 WorldCenter => WorldMatrix.Apply(LocalAnchorPoint(Vec2.Half));

    /// <summary>Where the pivot is on the canvas.</summary>
    public Vec2 WorldPosition => WorldMatrix.Apply(Vec2.Zero);

    /// <summary>Whether a canvas point falls inside the (possibly turned) rectangle.</summary>
    public bool ContainsPoint(Vec2 canvasPoint)
    {
        var m = WorldMatrix;
        if (MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21) < 1e-9f) return false;
        return LocalBox.Contains(m.Inverse().Apply(canvasPoint));
    }

    /// <summary>Moves the pivot to a canvas point, keeping rotation and scale.</summary>
    public void MoveTo(Vec2 canvasPoint)
    {
        if (Parent is null) { Position = canvasPoint; return; }
        var parentLocal = Parent.WorldMatrix.Inverse().Apply(canvasPoint);
        Position = parentLocal - Parent.LocalAnchorPoint(Anchor);
    }

    private void PlaceAt(Affine world)
    {
        var parentWorld = Parent?.WorldMatrix ?? Affine.Identity;
        MoveTo(world.Apply(Vec2.Zero));
        Rotation = world.Degrees - parentWorld.Degrees;
        var ws = world.AxisScale;
        var ps = parentWorld.AxisScale;
        Scale = new(ps.X == 0 ? ws.X : ws.X / ps.X, ps.Y == 0 ? ws.Y : ws.Y / ps.Y);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        var old = Scene;
        old?.TreeChanged();
        MoveToScene(this, old, scene);
        if (scene != null)
        {
            scene.TreeChanged();
            scene.LayoutChanged();
        }
    }

    private static void MoveToScene(Node n, Scene? old, Scene? scene)
    {
        if (old != null && old != scene && (n.Tracked > 0 || old.Input.Holds(n))) old.Forget(n);
        n.Scene = scene;
        if (scene != null)
            for (var i = 0; i < n.components.Count; i++) scene.OnComponentAdded(n.components[i], wakeNow: false);
        for (var i = 0; i < n.children.Count; i++) MoveToScene(n.children[i], old, scene);
    }

    internal void MarkRoot(Scene scene) => Scene = scene;

    /// <summary>Puts a freshly copied child (out of any scene, like this node) last among the children.</summary>
    internal void AdoptCopiedChild(Node child)
    {
        child.Parent = this;
        children.Add(child);
        AddTracked(child.Tracked);
    }

    internal void AddCopiedComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        if (IsTrackedKind(c)) AddTracked(1);
    }

    public override string ToString() => Name;
}

/// <summary>Distances kept free inside a parent's rectangle, in canvas units.</summary>
public readonly record struct Inset(float Left, float Top, float Right, float Bottom)
{
    public static readonly Inset None = new(0, 0, 0, 0);
    public static Inset All(float v) => new(v, v, v, v);
}
