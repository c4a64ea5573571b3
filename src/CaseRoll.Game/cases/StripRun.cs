using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// One case strip's run under its pointer, one fixed step at a time: its speed moves toward 0 by its deceleration,
/// and it stops where the speed reaches 0 with a cell under the pointer (in a gap it creeps on to the next cell).
/// A frame moves the strip by its speed; <see cref="Skip"/> runs the steps still to come at once.
/// </summary>
public sealed class StripRun
{
    /// <summary>The speed at rest before a run and at its start, in hundreds of pixels a second (leftward).</summary>
    public const float FullSpeed = -25;

    /// <summary>With quick open a strip runs this many fixed steps (0.4 s) before it skips to its stop.</summary>
    public const int QuickOpenSteps = 20;

    // A run stops within 25 / 3 s and a creep of a few steps; this many steps mean it never would.
    private const int MostSteps = 5000;

    private float stepX;

    /// <summary>The container the cells are in, moved along its parent's horizontal axis.</summary>
    public Node Cells { get; set; } = null!;

    /// <summary>The canvas point the pointer's ray starts from.</summary>
    public Vec2 Pointer { get; set; }

    public float Speed = FullSpeed;

    /// <summary>This run's deceleration, in speed units a second.</summary>
    public float Velocity;

    /// <summary>Fixed steps run since <see cref="Begin"/>.</summary>
    public int Steps { get; private set; }

    /// <summary>The steps of a run with quick open are up: the rest is skipped.</summary>
    public bool QuickOpenDue => Steps == QuickOpenSteps;

    /// <summary>A run drawn with this deceleration starts at full speed.</summary>
    public void Begin(float velocity)
    {
        Speed = FullSpeed;
        Velocity = velocity;
        Steps = 0;
    }

    /// <summary>The deceleration of a run: a number from 3.0 to 3.5, both ends possible.</summary>
    public static float DrawVelocity(Random random) => 3f + random.Next(0, 1_000_001) / 2_000_000f;

    /// <summary>One fixed step: slows down and casts the pointer's ray. The cell under the pointer, or null (a gap: the strip creeps on).</summary>
    public RayHit? Step(Scene scene)
    {
        Speed = Slowed(Speed, Velocity);
        stepX = Cells.Position.X;
        Steps++;
        var cell = CellUnder(scene);
        if (cell is null && Speed == 0) Speed = Crept(Speed, Velocity);
        return cell;
    }

    /// <summary>Where a frame of <paramref name="seconds"/> moves the strip.</summary>
    public void Move(float seconds) => Cells.Position = Cells.Position with { X = Moved(Cells.Position.X, Speed, seconds) };

    /// <summary>
    /// The run's remaining fixed steps at once, as the strip would run them a step a frame: the same deceleration, a
    /// step's travel between steps, and the ray cast wherever the speed reaches 0 (while the strip still moves, the cell
    /// under the pointer decides nothing). Nothing is drawn again. Returns the cell the strip comes to rest on, the
    /// strip standing there at speed 0; null when it would not stop (it then runs on as it was).
    /// </summary>
    public RayHit? Skip(Scene scene)
    {
        var speed = Speed;
        var start = Cells.Position;
        // The next step tests the place a step's travel beyond the last one (before the first step, the start).
        var x = Steps > 0 ? Moved(stepX, speed, Scene.FixedStep) : Cells.Position.X;
        for (var n = 0; n < MostSteps; n++)
        {
            speed = Slowed(speed, Velocity);
            if (speed == 0)
            {
                Cells.Position = Cells.Position with { X = x };
                scene.LayoutIfNeeded();
                if (CellUnder(scene) is { } cell)
                {
                    Speed = 0;
                    stepX = x;
                    return cell;
                }
                speed = Crept(speed, Velocity);
            }
            x = Moved(x, speed, Scene.FixedStep);
        }
        Cells.Position = start;
        return null;
    }

    // Only this strip's cells: a strip beside it has cells that ran out of its band (clipped from view) under this pointer.
    private RayHit? CellUnder(Scene scene) => scene.Physics.Cast(Pointer, new Vec2(0, -1), within: Cells);

    private static float Slowed(float speed, float velocity) => MathF.Min(0, speed + velocity * Scene.FixedStep);

    private static float Crept(float speed, float velocity) => MathF.Max(FullSpeed, speed - velocity * Scene.FixedStep);

    private static float Moved(float x, float speed, float seconds) => x + speed * 100 * seconds;
}
