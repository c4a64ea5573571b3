/*
 * Checks when the code after an await in a scene routine goes on. Each test builds a TestScene,
 * begins it, starts async lambdas through Scene.Routines and then steps frames by hand, so a wait
 * ends only as frames add game time. Order is read from a journal list, a node's Active flag or a
 * captured variable.
 */
using CaseRoll.Engine;

namespace CaseRoll.Engine.Tests;

public sealed class RoutineTests
{
    [Fact]
    public void Routines_resume_in_later_frames_in_the_order_their_waits_end()
    {
        using var t = new TestScene();
        t.Scene.Begin();
        var journal = new List<string>();
        var r = t.Scene.Routines;
        // This frame puts the clock at 0.1 before the routines start, so waits must count from
        // their start. The end times 0.55 and 0.6 noted below are clock times that include it,
        // while 0.25 counts from the start.
        t.Scene.Frame(0.1f);
        r.Start(async () => { journal.Add("A0"); await r.Delay(0.5); journal.Add("A1"); await r.NextFrame(); journal.Add("A2"); });
        r.Start(async () => { journal.Add("B0"); await r.Delay(0.2); journal.Add("B1"); await r.Delay(0.2); journal.Add("B2"); });
        r.Start(async () => { journal.Add("C0"); await r.NextFrame(); journal.Add("C1"); });
        // No frame has run since Start, so each body has already run up to its first await.
        Assert.Equal(new[] { "A0", "B0", "C0" }, journal);

        t.Scene.Frame(0.1f);
        Assert.Equal(new[] { "A0", "B0", "C0", "C1" }, journal);
        t.Scene.Frame(0.15f); // 0.25 s passed: B's first wait is over
        Assert.Equal("B1", journal[^1]);
        t.Scene.Frame(0.3f); // 0.65 s: B's second wait (ends 0.55) and A's (ends 0.6) are over, B's first
        Assert.Equal(new[] { "B2", "A1" }, journal.TakeLast(2));
        t.Scene.Frame(0.1f);
        Assert.Equal("A2", journal[^1]);
        Assert.Equal(0, r.Waiting);
    }

    [Fact]
    public void Overlapping_waits_end_by_the_earliest_start()
    {
        // Two notices 2 s apart: the panel hides 4.5 s after the first.
        using var t = new TestScene();
        var panel = t.Root.Add(new Node("Note") { Active = false });
        t.Scene.Begin();
        var r = t.Scene.Routines;
        // Both calls share one panel and neither cancels the other: the first routine's Hide comes
        // at 4.5 s although the second would hide at 6.5 s.
        void Notice() => r.Start(async () => { panel.Show(); await r.Delay(4.5); panel.Hide(); });
        Notice();
        for (var i = 0; i < 100; i++) t.Scene.Frame(0.02f); // 2 s
        Notice();
        for (var i = 0; i < 120; i++) t.Scene.Frame(0.02f); // 4.4 s
        Assert.True(panel.Active);
        for (var i = 0; i < 10; i++) t.Scene.Frame(0.02f); // 4.6 s
        Assert.False(panel.Active);
    }

    [Fact]
    public void Routines_of_a_destroyed_node_never_go_on()
    {
        using var t = new TestScene();
        var owner = t.Root.Add(new Node("owner"));
        t.Scene.Begin();
        var resumed = false;
        t.Scene.Routines.Start(async () => { await t.Scene.Routines.Delay(0.1); resumed = true; }, owner);
        owner.Destroy();
        // Twenty frames of 1/60 make about 0.33 s, well past the 0.1 s wait.
        t.Frames(20);
        Assert.False(resumed);
    }

    [Fact]
    public void Awaited_tasks_resume_on_the_frame_loop()
    {
        using var t = new TestScene();
        t.Scene.Begin();
        var thread = -1;
        var done = false;
        t.Scene.Routines.Start(async () =>
        {
            await Task.Delay(20);
            thread = Environment.CurrentManagedThreadId;
            done = true;
        });
        var loopThread = Environment.CurrentManagedThreadId;
        // Real time must pass for Task.Delay, and frames must run for the continuation to be taken
        // up. The loop gives up after 500 rounds, at least 2.5 s.
        for (var i = 0; i < 500 && !done; i++) { Thread.Sleep(5); t.Frames(1); }
        Assert.True(done);
        Assert.Equal(loopThread, thread);
    }
}
