/*
 * Awaiting either struct hands the rest of the async method to Routines, which resumes it from
 * Pump once the delay in game time is over or the next frame comes.
 */
using System.Runtime.CompilerServices;

namespace CaseRoll.Engine;

/// <summary>Waits a number of seconds of game time.</summary>
public readonly struct DelayAwaitable : INotifyCompletion
{
    private readonly Routines routines;
    private readonly double seconds;

    internal DelayAwaitable(Routines routines, double seconds)
    {
        this.routines = routines;
        this.seconds = seconds;
    }

    public DelayAwaitable GetAwaiter() => this;
    /// <summary>
    /// Never complete up front, so even a zero delay goes through OnCompleted and the queue.
    /// </summary>
    public bool IsCompleted => false;
    public void GetResult() { }
    public void OnCompleted(Action continuation) => routines.AddDelay(seconds, continuation);
}

/// <summary>Waits for the next frame.</summary>
public readonly struct FrameAwaitable : INotifyCompletion
{
    private readonly Routines routines;

    internal FrameAwaitable(Routines routines) => this.routines = routines;

    public FrameAwaitable GetAwaiter() => this;
    public bool IsCompleted => false;
    public void GetResult() { }
    public void OnCompleted(Action continuation) => routines.AddNextFrame(continuation);
}
