namespace CaseRoll.Engine;

/// <summary>
/// The running game world: one tree of nodes on a canvas, with the lifecycle of its behaviours,
/// its routines, its colliders and the pointer and keyboard routing.
/// </summary>
public sealed class Scene
{
    public const float FixedStep = 0.02f;

    // Behaviours in the order they joined; destroyed ones are dropped lazily, so thousands of cards
    // can come and go without a search through the list for each one.
    private readonly List<Behaviour> behaviours = new();
    private readonly HashSet<Behaviour> registered = new();
    private int forgotten;
    private List<Behaviour> pendingStarts = new();
    private readonly List<Collider> colliders = new();
    private double accumulator;

    public Scene(Platform platform, Vec2? canvasSize = null)
    {
        Platform = platform;
        CanvasSize = canvasSize ?? new Vec2(1280, 720);
        Root = new Node("Scene") { Size = CanvasSize, Pivot = Vec2.Zero, Anchor = Vec2.Zero };
        Root.MarkRoot(this);
        Routines = new Routines(platform.Clock, platform.Log);
        Physics = new Physics(this);
        Input = new InputRouter(this);
    }

    public Platform Platform { get; }

    public Vec2 CanvasSize { get; }

    /// <summary>The top of the tree; its rectangle is the whole canvas.</summary>
    public Node Root { get; }

    public FrameClock Clock => Platform.Clock;

    public Routines Routines { get; }

    public Physics Physics { get; }

    public InputRouter Input { get; }

    public bool IsRunning { get; private set; }

    /// <summary>The frame rate the game asks the window for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Set by the game to have the host build the scene anew after this frame.</summary>
    public bool ReloadRequested { get; private set; }

    public void RequestReload() => ReloadRequested = true;

    internal IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>The first node with this name anywhere in the scene, shown or not.</summary>
    public Node? Find(string name) => Root.Name == name ? Root : Root.Find(name);

    public T? FindComponent<T>() where T : class => Root.GetBelow<T>();

    // --- lifecycle -----------------------------------------------------------------------------------

    /// <summary>Wakes every behaviour of the shown tree, then starts them all.</summary>
    public void Begin()
    {
        if (IsRunning) return;
        IsRunning = true;
        Platform.Video.Attach(this);
        Platform.Services.Attach(this);
        using (Routines.Enter())
        {
            WakeBranch(Root);
            RunPendingStarts();
        }
    }

    /// <summary>Runs code from outside the loop (a test, a tool) as game code runs: what it awaits resumes in the loop.</summary>
    public void RunInside(Action action)
    {
        using (Routines.Enter()) action();
    }

    /// <summary>Runs one frame: input, fixed steps, frame calls, routines, layout.</summary>
    public void Frame(float delta, InputFrame? input = null)
    {
        using var _ = Routines.Enter();
        Clock.Advance(delta);
        Layout.Run(Root);
        Guard("input", () => Input.Handle(input ?? InputFrame.Empty));

        accumulator += delta;
        var steps = 0;
        while (accumulator >= FixedStep - 1e-7 && steps < 25)
        {
            accumulator -= FixedStep;
            steps++;
            RunPendingStarts();
            Layout.Run(Root);
            Clock.BeginFixedStep(FixedStep);
            foreach (var b in Snapshot()) if (IsLive(b)) Guard(b, b.RunFixedStep);
            Guard("contacts", Physics.UpdateContacts);
            Clock.EndFixedStep();
        }
        if (steps == 25) accumulator = 0; // a long stall: drop the backlog rather than spiral

        RunPendingStarts();
        foreach (var b in Snapshot()) if (IsLive(b)) Guard(b, b.RunFrame);
        Routines.Pump();
        RunPendingStarts();
        Layout.Run(Root);
    }

    /// <summary>Runs game code; a fault is logged and the frame goes on.</summary>
    private void Guard(Behaviour b, Action call) => Guard(b.GetType().Name + " on " + b.Node.Name, call);

    private void Guard(string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Platform.Log.Error($"{what}: {e}");
        }
    }

    private Behaviour[] Snapshot()
    {
        if (forgotten > 0)
        {
            behaviours.RemoveAll(b => !registered.Contains(b));
            forgotten = 0;
        }
        return behaviours.ToArray();
    }

    private static bool IsLive(Behaviour b) => b.Started && b.Enabled && !b.Node.IsDestroyed && b.Node.ActiveInTree;

    internal void OnBranchShown(Node node)
    {
        if (IsRunning) WakeBranch(node);
    }

    internal void OnComponentAdded(Component c, bool wakeNow = true)
    {
        switch (c)
        {
            case Behaviour b when registered.Add(b):
                behaviours.Add(b);
                if (wakeNow && IsRunning && b.Node.ActiveInTree) Wake(b);
                break;
            case Collider col when !colliders.Contains(col):
                colliders.Add(col);
                break;
        }
    }

    internal void Forget(Node node)
    {
        foreach (var c in node.Components)
        {
            if (c is Behaviour b && registered.Remove(b)) forgotten++;
            else if (c is Collider col) { colliders.Remove(col); Physics.Forget(col); }
        }
        Input.Forget(node);
    }

    private void WakeBranch(Node branch)
    {
        foreach (var n in branch.SelfAndDescendants())
        {
            if (!n.ActiveInTree) continue;
            foreach (var c in n.Components.ToArray())
                if (c is Behaviour b && !b.Woken) Wake(b);
        }
    }

    private void Wake(Behaviour b)
    {
        b.Woken = true;
        if (!b.StartQueued) { b.StartQueued = true; pendingStarts.Add(b); }
        Guard(b, b.RunWake);
    }

    private void RunPendingStarts()
    {
        for (var guard = 0; pendingStarts.Count > 0 && guard < 100; guard++)
        {
            pendingStarts.RemoveAll(b => !registered.Contains(b));
            var ready = pendingStarts.Where(b => b.Node.ActiveInTree && b.Enabled).ToList();
            if (ready.Count == 0) return;
            var readySet = ready.ToHashSet();
            pendingStarts = pendingStarts.Where(b => !readySet.Contains(b)).ToList();
            foreach (var b in ready)
            {
                b.Started = true;
                Guard(b, b.RunStart);
            }
        }
    }
}
