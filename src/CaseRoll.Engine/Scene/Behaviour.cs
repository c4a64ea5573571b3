namespace CaseRoll.Engine;

/// <summary>
/// A component with game logic. The scene wakes every behaviour of the active tree before it starts any,
/// starts each one before its first frame, then calls it every frame and every fixed step while its node
/// is shown.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Woken;
    internal bool Started;
    internal bool StartQueued;

    /// <summary>Once, when the node first becomes part of the running, shown scene.</summary>
    protected virtual void OnWake() { }

    /// <summary>Once, after every wake of that moment, before the first frame.</summary>
    protected virtual void OnStart() { }

    /// <summary>Every frame while shown.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Every fixed step (0.02 s) while shown.</summary>
    protected virtual void OnFixedStep() { }

    /// <summary>A collider of this node started touching a trigger, or this node's trigger met a collider.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The pointer was pressed on this node's collider.</summary>
    protected virtual void OnPointerDown() { }

    /// <summary>The node is being destroyed.</summary>
    protected virtual void OnDestroyed() { }

    internal void RunWake() => OnWake();
    internal void RunStart() => OnStart();
    internal void RunFrame() => OnFrame();
    internal void RunFixedStep() => OnFixedStep();
    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunPointerDown() => OnPointerDown();
    internal void RunDestroyed() => OnDestroyed();

    /// <summary>Frame time, in seconds since the game began.</summary>
    protected double Now => RequireScene().Clock.Now;

    /// <summary>Duration of the current frame (or of the fixed step inside a fixed step), in seconds.</summary>
    protected float DeltaTime => RequireScene().Clock.Delta;

    protected Platform Platform => RequireScene().Platform;

    /// <summary>Starts a routine owned by this behaviour's node: it stops when the node is destroyed.</summary>
    protected void StartRoutine(Func<Task> body) => RequireScene().Routines.Start(body, Node);

    protected DelayAwaitable Wait(double seconds) => RequireScene().Routines.Delay(seconds);

    protected FrameAwaitable NextFrame() => RequireScene().Routines.NextFrame();

    private Scene RequireScene() => Scene ?? throw new InvalidOperationException($"{GetType().Name} on '{Node.Name}' is not in a scene");
}
