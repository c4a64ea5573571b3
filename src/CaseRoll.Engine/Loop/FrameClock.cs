namespace CaseRoll.Engine;

/// <summary>Game time: advanced once per frame by the loop (or by a test), read by the game.</summary>
public sealed class FrameClock
{
    private float frameDelta;
    private float? fixedDelta;

    /// <summary>Seconds since the game began.</summary>
    public double Now { get; private set; }

    /// <summary>Duration of the current frame, or the fixed step while one runs.</summary>
    public float Delta => fixedDelta ?? frameDelta;

    public long Frame { get; private set; }

    internal void Advance(float delta)
    {
        frameDelta = delta;
        Now += delta;
        Frame++;
    }

    internal void BeginFixedStep(float step) => fixedDelta = step;
    internal void EndFixedStep() => fixedDelta = null;
}

/// <summary>The device's clock (local date and time), replaceable by tests.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A wall clock that moves with game time from a fixed start, plus any jump a test makes.</summary>
public sealed class TestWallClock : IWallClock
{
    private readonly FrameClock clock;
    private readonly DateTime start;

    public TestWallClock(FrameClock clock, DateTime start)
    {
        this.clock = clock;
        this.start = start;
    }

    public TimeSpan Offset { get; set; }

    public DateTime Now => start + TimeSpan.FromSeconds(clock.Now) + Offset;
}
