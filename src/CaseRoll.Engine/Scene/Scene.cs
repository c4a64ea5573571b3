namespace CaseRoll.Engine;

/// <summary>
/// The running game world: one tree of nodes on a canvas, with the lifecycle of its behaviours,
/// its routines, its colliders and the pointer and keyboard routing.
/// </summary>
public sealed class Scene
{
    public const float FixedStep = 0.02f;

    // Only what is shown is kept here, in the order it joined: hidden panels cost nothing per frame
    // and a ray cast looks at colliders, not at every node.
    private readonly ShownList<Behaviour> behaviours = new();
    private readonly ShownList<Collider> colliders = new();
    private long joined;
    private List<Behaviour> pendingStarts = new();
    // Whether a waiting start may have become due: cards woken and then hidden wait without being looked at every frame.
    private bool startsDue;
    private List<Behaviour> startsLater = new();
    private readonly List<Behaviour> startsNow = new();
    private double accumulator;
    private bool layoutDirty = true;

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

    /// <summary>The shown colliders in the order they joined (some may be switched off).</summary>
    internal ShownList<Collider> Colliders => colliders;

    /// <summary>Counts changes of names, shown flags and parents, so that lookups by name can be kept between them.</summary>
    public int TreeVersion { get; private set; }

    internal void TreeChanged()
    {
        TreeVersion++;
        TransformEpoch++;
        layoutDirty = true;
    }

    /// <summary>Something the layout pass reads has changed: it runs again before it is next needed.</summary>
    internal void LayoutChanged()
    {
        layoutDirty = true;
        TransformEpoch++;
    }

    /// <summary>Moves with every change of a node's place, size, turn or parent: world matrices worked out since then still hold.</summary>
    internal long TransformEpoch;

    internal void TransformChanged() => TransformEpoch++;

    /// <summary>Runs the layout pass if anything it reads changed since it last ran.</summary>
    public void LayoutIfNeeded()
    {
        // A pass can move what an earlier part of the same pass read (a row that grows to fit): run it
        // again until it settles, as a few passes a frame always did.
        for (var pass = 0; layoutDirty && pass < 3; pass++)
        {
            layoutDirty = false;
            Layout.Run(Root);
        }
        layoutDirty = false;
    }

    /// <summary>Time spent in the last <see cref="Frame"/> (input, fixed steps, frame calls, routines, layout), in stopwatch ticks.</summary>
    public long LastUpdateTicks { get; private set; }

    /// <summary>When the last <see cref="Frame"/> began, in stopwatch ticks.</summary>
    public long LastFrameStarted { get; private set; }

    /// <summary>The first node with this name anywhere in the scene, shown or not (of the parts built so far: see <see cref="BuildLater"/>).</summary>
    public Node? Find(string name) => Root.Name == name ? Root : Root.Find(name);

    // --- parts built when first needed ---------------------------------------------------------------

    private readonly Queue<Action> later = new();
    private int framesWithPartsWaiting;

    /// <summary>
    /// Has a part that the first screen does not show built when first needed rather than with the scene: when a
    /// script's or a test's lookup by name (<see cref="Automation"/>) finds nothing, when the player presses something,
    /// and else on the frames after the first shown, one part a frame. Parts are built in the order they were given.
    /// The game's own <see cref="Find"/> looks only at what is built: it asks whether a node is there now.
    /// </summary>
    public void BuildLater(Action build) => later.Enqueue(build);

    /// <summary>How many parts wait to be built.</summary>
    public int PartsWaiting => later.Count;

    /// <summary>Builds every part still waiting, and starts it in a running scene (what a press is handled by is there); false when none waited.</summary>
    public bool BuildPartsNow()
    {
        if (later.Count == 0) return false;
        using (Routines.Enter())
        {
            while (later.TryDequeue(out var build)) build();
            if (IsRunning) RunPendingStarts();
        }
        return true;
    }

    private void BuildPartsOnFrame(InputFrame input)
    {
        if (later.Count == 0) return;
        if (input.Pressed || input.Keys.Count > 0 || input.Typed.Length > 0) BuildPartsNow();
        else if (framesWithPartsWaiting++ > 0) later.Dequeue()();
    }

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

    /// <summary>Hands work from any thread to the game loop: it runs in a coming frame, with the routines.</summary>
    public void Post(Action work) => Routines.PostFromAnyThread(work);

    /// <summary>Runs one frame: input, fixed steps, frame calls, routines, layout.</summary>
    public void Frame(float delta, InputFrame? input = null)
    {
        LastFrameStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        using var _ = Routines.Enter();
        Clock.Advance(delta);
        BuildPartsOnFrame(input ?? InputFrame.Empty);
        LayoutIfNeeded();
        try
        {
            Input.Handle(input ?? InputFrame.Empty);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Platform.Log.Error($"input: {e}");
        }

        accumulator += delta;
        var steps = 0;
        while (accumulator >= FixedStep - 1e-7 && steps < 25)
        {
            accumulator -= FixedStep;
            steps++;
            RunPendingStarts();
            LayoutIfNeeded();
            Clock.BeginFixedStep(FixedStep);
            RunBehaviours(Hook.FixedStep);
            try
            {
                Physics.UpdateContacts();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Platform.Log.Error($"contacts: {e}");
            }
            Clock.EndFixedStep();
        }
        if (steps == 25) accumulator = 0; // a long stall: drop the backlog rather than spiral

        RunPendingStarts();
        RunBehaviours(Hook.Frame);
        Routines.Pump();
        RunPendingStarts();
        RunEndOfFrame();
        LayoutIfNeeded();
        LastUpdateTicks = System.Diagnostics.Stopwatch.GetTimestamp() - LastFrameStarted;
    }

    private readonly List<Action> endOfFrame = new();
    private readonly List<Action> endOfFrameRunning = new();

    /// <summary>
    /// Has <paramref name="work"/> done once when this frame's updates and routines are through, however often
    /// it is asked for before then (several handlers asking for a save in one frame make one save). Asked for
    /// between frames, it is done at the end of the next one, or when the loop stops.
    /// </summary>
    public void AtEndOfFrame(Action work)
    {
        if (!endOfFrame.Contains(work)) endOfFrame.Add(work);
    }

    /// <summary>Does the work waiting for the end of the frame now; work it asks for in turn is done too.</summary>
    public void RunEndOfFrame()
    {
        using var _ = Routines.Enter();
        for (var round = 0; endOfFrame.Count > 0 && round < 8; round++)
        {
            endOfFrameRunning.AddRange(endOfFrame);
            endOfFrame.Clear();
            foreach (var work in endOfFrameRunning)
            {
                try
                {
                    work();
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Platform.Log.Error($"end of frame: {e}");
                }
            }
            endOfFrameRunning.Clear();
        }
    }

    private enum Hook { Wake, Start, Frame, FixedStep }

    /// <summary>Runs game code; a fault is logged and the frame goes on.</summary>
    private void Call(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Wake: b.RunWake(); break;
                case Hook.Start: b.RunStart(); break;
                case Hook.Frame: b.RunFrame(); break;
                case Hook.FixedStep: b.RunFixedStep(); break;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Platform.Log.Error($"{b.GetType().Name} on {b.Node.Name}: {e}");
        }
    }

    /// <summary>
    /// Calls every started, switched-on behaviour of the shown tree in the order they joined. One that is
    /// shown during the walk is still called if its turn has not come; one that joined during it waits for the next.
    /// </summary>
    private void RunBehaviours(Hook hook)
    {
        behaviours.Tidy();
        var before = joined;
        behaviours.Walking++;
        try
        {
            for (var i = 0; i < behaviours.Count; i++)
            {
                var b = behaviours[i];
                if (b.Seq >= before) break;
                if (!b.Live || !b.Started || !b.Enabled) continue;
                Call(b, hook);
                if (i < behaviours.Count && ReferenceEquals(behaviours[i], b)) continue;
                i = behaviours.IndexOf(b);
                if (i < 0) break;
            }
        }
        finally
        {
            behaviours.Walking--;
        }
    }

    internal void OnBranchShown(Node node)
    {
        if (IsRunning) WakeBranch(node);
    }

    internal void OnComponentAdded(Component c, bool wakeNow = true)
    {
        if (c is not (Behaviour or Collider) || c.Owner == this) return;
        c.Owner = this;
        c.Seq = joined++;
        startsDue = true;
        var shown = !c.Node.IsDestroyed && c.Node.ActiveInTree;
        if (shown) Show(c);
        if (c is Behaviour b && wakeNow && IsRunning && shown) Wake(b);
    }

    internal void Forget(Node node)
    {
        var comps = node.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Owner != this) continue;
            c.Owner = null;
            switch (c)
            {
                case Behaviour b: behaviours.Hide(b); break;
                case Collider col: colliders.Hide(col); Physics.Forget(col); break;
            }
        }
        Input.Forget(node);
    }

    /// <summary>A branch was shown or hidden as a whole: its behaviours and colliders join or leave the shown lists.</summary>
    internal void OnShownChanged(Node branch, bool shown)
    {
        if (branch.Tracked == 0 || branch.IsDestroyed) return;
        if (shown) startsDue = true;
        var comps = branch.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Owner != this) continue;
            if (shown) Show(c);
            else if (c is Behaviour b) behaviours.Hide(b);
            else if (c is Collider col) colliders.Hide(col);
        }
        var kids = branch.ChildList;
        for (var i = 0; i < kids.Count; i++)
            if (kids[i] is { Active: true, Tracked: > 0 } k) OnShownChanged(k, shown);
    }

    private void Show(Component c)
    {
        if (c is Behaviour b) behaviours.Show(b);
        else if (c is Collider col) colliders.Show(col);
    }

    private void WakeBranch(Node n)
    {
        if (n.Tracked == 0 || !n.ActiveInTree) return;
        var comps = n.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { Woken: false } b) Wake(b);
        var kids = n.ChildList;
        for (var i = 0; i < kids.Count; i++)
            if (kids[i] is { Active: true, Tracked: > 0 } k) WakeBranch(k);
    }

    private void Wake(Behaviour b)
    {
        b.Woken = true;
        if (!b.StartQueued) { b.StartQueued = true; pendingStarts.Add(b); }
        startsDue = true;
        Call(b, Hook.Wake);
    }

    /// <summary>A behaviour was switched on: if it waits to start, it may start now.</summary>
    internal void BehaviourEnabled() => startsDue = true;

    private void RunPendingStarts()
    {
        if (!startsDue) return;
        startsDue = false;
        for (var guard = 0; pendingStarts.Count > 0 && guard < 100; guard++)
        {
            startsNow.Clear();
            startsLater.Clear();
            foreach (var b in pendingStarts)
            {
                if (b.Owner != this) continue;
                if (b.Node.ActiveInTree && b.Enabled) startsNow.Add(b);
                else startsLater.Add(b);
            }
            (pendingStarts, startsLater) = (startsLater, pendingStarts);
            if (startsNow.Count == 0) return;
            foreach (var b in startsNow)
            {
                b.Started = true;
                Call(b, Hook.Start);
            }
        }
    }
}

/// <summary>
/// Behaviours or colliders whose node is shown, in the order they joined. Leaving only marks an entry;
/// the list drops marked entries and restores the order before it is next walked, never during a walk.
/// </summary>
internal sealed class ShownList<T> where T : Component
{
    private static readonly Predicate<T> Left = c =>
    {
        if (c.Live) return false;
        c.Listed = false;
        return true;
    };

    private static readonly IComparer<T> ByJoining = Comparer<T>.Create((a, b) => a.Seq.CompareTo(b.Seq));

    private readonly List<T> items = new();
    private int marked;
    private bool unordered;

    /// <summary>Above zero while the list is walked: entries joining then go straight to their place.</summary>
    public int Walking;

    public int Count => items.Count;

    public T this[int i] => items[i];

    public void Show(T c)
    {
        if (c.Live) return;
        c.Live = true;
        if (c.Listed) { marked--; return; }
        c.Listed = true;
        if (Walking > 0)
        {
            items.Insert(Place(c.Seq), c);
            return;
        }
        if (items.Count > 0 && items[^1].Seq > c.Seq) unordered = true;
        items.Add(c);
    }

    public void Hide(T c)
    {
        if (!c.Live) return;
        c.Live = false;
        marked++;
    }

    /// <summary>Drops the entries that left and puts the rest in joining order.</summary>
    public void Tidy()
    {
        if (Walking > 0) return;
        if (marked > 0)
        {
            items.RemoveAll(Left);
            marked = 0;
        }
        if (unordered)
        {
            items.Sort(ByJoining);
            unordered = false;
        }
    }

    /// <summary>Where an entry is (the list is in joining order), or -1.</summary>
    public int IndexOf(T c)
    {
        var i = Place(c.Seq) - 1;
        return i >= 0 && ReferenceEquals(items[i], c) ? i : -1;
    }

    // The first position whose entry joined after seq.
    private int Place(long seq)
    {
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (items[mid].Seq <= seq) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
