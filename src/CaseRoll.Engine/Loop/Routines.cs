using System.Collections.Concurrent;

namespace CaseRoll.Engine;

/// <summary>
/// Stepwise routines on the main thread. A routine is an async method that awaits
/// <see cref="Delay"/>, <see cref="NextFrame"/> or a web call; it always goes on in a later frame,
/// on the main thread, when the scene pumps it. Routines of a destroyed node never go on.
/// </summary>
public sealed class Routines
{
    private static readonly AsyncLocal<Node?> CurrentOwner = new();

    private readonly FrameClock clock;
    private readonly Log log;
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly List<(double Due, long Order, Node? Owner, Action Resume)> delays = new();
    private List<(Node? Owner, Action Resume)> nextFrame = new();
    private List<(Node? Owner, Action Resume)> resuming = new();
    private long order;

    internal Routines(FrameClock clock, Log log)
    {
        this.clock = clock;
        this.log = log;
        Context = new MainThreadContext(this);
    }

    /// <summary>Posts work done on other threads (finished downloads) back to the main thread.</summary>
    internal MainThreadContext Context { get; }

    public int Waiting => delays.Count + nextFrame.Count + posted.Count;

    /// <summary>Routines that go on in the next frame: waiting for a frame or for work posted back to the main thread.</summary>
    public int Ready => nextFrame.Count + posted.Count;

    /// <summary>Game time at which the earliest waiting delay is over; null when no routine waits on one.</summary>
    public double? NextDue
    {
        get
        {
            double? due = null;
            foreach (var d in delays) if (due is null || d.Due < due) due = d.Due;
            return due;
        }
    }

    /// <summary>Runs the body now until its first wait; it goes on in later frames.</summary>
    public void Start(Func<Task> body, Node? owner = null)
    {
        var previous = CurrentOwner.Value;
        CurrentOwner.Value = owner;
        try
        {
            using (Enter()) _ = Guarded(body);
        }
        finally
        {
            CurrentOwner.Value = previous;
        }
    }

    private async Task Guarded(Func<Task> body)
    {
        try
        {
            await body();
        }
        catch (Exception e)
        {
            log.Error($"routine failed: {e}");
        }
    }

    public DelayAwaitable Delay(double seconds) => new(this, seconds);

    public FrameAwaitable NextFrame() => new(this);

    internal void AddDelay(double seconds, Action resume) =>
        delays.Add((clock.Now + seconds, order++, CurrentOwner.Value, resume));

    internal void AddNextFrame(Action resume) => nextFrame.Add((CurrentOwner.Value, resume));

    internal void Post(Action resume)
    {
        var owner = CurrentOwner.Value;
        posted.Enqueue(() => { if (owner is not { IsDestroyed: true }) resume(); });
    }

    internal void PostFromAnyThread(Action work) => posted.Enqueue(work);

    /// <summary>Makes awaited tasks resume through this scene's queue while the returned scope lasts.</summary>
    internal ContextScope Enter() => new(Context);

    /// <summary>Goes on with every routine whose wait is over. Called once per frame.</summary>
    internal void Pump()
    {
        // Two lists taking turns: what waits for the next frame while these resume goes into the other.
        var frame = nextFrame;
        nextFrame = resuming;
        resuming = frame;
        foreach (var (owner, resume) in frame)
            if (owner is not { IsDestroyed: true }) resume();
        frame.Clear();

        DrainPosted();

        while (true)
        {
            var now = clock.Now;
            var next = -1;
            for (var i = 0; i < delays.Count; i++)
            {
                if (delays[i].Due > now + 1e-9) continue;
                if (next < 0 || delays[i].Due < delays[next].Due || (delays[i].Due == delays[next].Due && delays[i].Order < delays[next].Order))
                    next = i;
            }
            if (next < 0) break;
            var d = delays[next];
            delays.RemoveAt(next);
            if (d.Owner is not { IsDestroyed: true }) d.Resume();
            DrainPosted();
        }
    }

    private void DrainPosted()
    {
        for (var guard = 0; guard < 100_000 && posted.TryDequeue(out var work); guard++) work();
    }

    internal readonly struct ContextScope : IDisposable
    {
        private readonly SynchronizationContext? previous;

        public ContextScope(SynchronizationContext context)
        {
            previous = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(context);
        }

        public void Dispose() => SynchronizationContext.SetSynchronizationContext(previous);
    }
}

/// <summary>Sends continuations of awaited tasks back to the scene's main thread queue.</summary>
internal sealed class MainThreadContext : SynchronizationContext
{
    private readonly Routines routines;

    public MainThreadContext(Routines routines) => this.routines = routines;

    public override void Post(SendOrPostCallback d, object? state) => routines.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state) => routines.Post(() => d(state));

    public override SynchronizationContext CreateCopy() => this;
}
