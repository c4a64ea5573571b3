/*
 * Checks when a scene wakes, starts and steps its behaviours, and what hiding, moving, destroying
 * or switching off does to those calls. Each test builds nodes under a TestScene's root, most of
 * them with a Recorder that writes entries such as "wake a" into the test's journal, then calls
 * Begin, runs frames and compares the journal with the expected order. Begin must come before the
 * frames, because it runs the first wakes and starts. Entries follow the order of the nodes in the
 * tree, so the order in which a test adds its nodes is part of what it checks.
 */
using CaseRoll.Engine;

namespace CaseRoll.Engine.Tests;

public sealed class LifecycleTests
{
    [Fact]
    public void Every_wake_runs_before_any_start_and_starts_precede_the_first_frame()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        // Inactive when Begin runs, so "late" must stay out of both the wake wave and the starts
        // until the node is shown.
        var hidden = t.Root.Add(new Node("hidden") { Active = false });
        var late = hidden.Add(new Recorder { Journal = journal, Id = "late" });
        // A wake that shows another branch: its behaviours wake in the same wave, still before every start.
        t.Root.Add(new Node("a")).Add(new Recorder { Journal = journal, Id = "a", WhenWoken = _ => t.Root.Child("b")!.Show() });
        t.Root.Add(new Node("b") { Active = false }).Add(new Recorder { Journal = journal, Id = "b" });
        t.Root.Add(new Node("c")).Add(new Recorder { Journal = journal, Id = "c" });

        t.Scene.Begin();

        Assert.Equal(new[] { "wake a", "wake b", "wake c", "start a", "start b", "start c" }, journal);
        Assert.DoesNotContain("wake late", journal);

        journal.Clear();
        // Showing the branch wakes it before Show returns, with no frame needed; the start waits
        // for the next frame, which is why it lands at index 1.
        hidden.Show();
        Assert.Equal(new[] { "wake late" }, journal);
        t.Frames(1, 0.001f);
        Assert.Equal("start late", journal[1]);
        // IndexOf gives -1 for a missing entry, so this also fails if the frame call never came.
        Assert.True(journal.IndexOf("start late") < journal.IndexOf("frame late"));
        Assert.True(late.Started);
    }

    [Fact]
    public void Hidden_behaviours_get_no_calls_and_destroyed_ones_never_again()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        var node = t.Root.Add(new Node("n"));
        node.Add(new Recorder { Journal = journal, Id = "n" });
        t.Scene.Begin();
        node.Hide();
        journal.Clear();
        t.Frames(3);
        Assert.Empty(journal);
        // The node has already woken and started, so showing it again adds no entry, and Destroy
        // comes before a frame could reach it.
        node.Show();
        node.Destroy();
        t.Frames(3);
        Assert.Empty(journal);
        Assert.Null(t.Scene.Find("n"));
    }

    /// <summary>
    /// The rows fit 50 fixed steps a second, whatever the frame rate: 250 frames at 100 a second
    /// are 2.5 s, hence 125 steps. At 300 frames a second only one frame in six has a step on
    /// average, while at 7 a second each frame must catch up on about seven.
    /// </summary>
    [Theory]
    [InlineData(30, 30, 50)]
    [InlineData(300, 300, 50)]
    [InlineData(100, 250, 125)]
    [InlineData(7, 14, 100)]
    public void Fixed_steps_follow_time_not_frame_rate(int fps, int frames, int expectedSteps)
    {
        using var t = new TestScene();
        var journal = new List<string>();
        t.Root.Add(new Node("n")).Add(new Recorder { Journal = journal, Id = "n" });
        t.Scene.Begin();
        t.Frames(frames, 1f / fps);
        Assert.Equal(expectedSteps, journal.Count(j => j == "fixed n"));
        Assert.Equal(frames, journal.Count(j => j == "frame n"));
    }

    [Fact]
    public void Work_for_the_end_of_the_frame_runs_once_after_the_frame_and_its_routines_and_when_the_loop_stops()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        t.Root.Add(new Node("n")).Add(new Recorder { Journal = journal, Id = "n" });
        t.Scene.Begin();
        // Held in a variable so that each request passes the same delegate; a lambda written out
        // at each call would be a different object and could not be recognised as a repeat.
        Action save = () => journal.Add("save");
        // Asked three times in one frame (by a behaviour, by a routine, between frames): done once, last.
        t.Scene.RunInside(() => t.Scene.AtEndOfFrame(save));
        t.Scene.Routines.Start(async () =>
        {
            // Asked for on both sides of the yield. The second request comes after the behaviours'
            // frame calls, and must still join the same single run.
            t.Scene.AtEndOfFrame(save);
            await Task.Yield();
            journal.Add("routine");
            t.Scene.AtEndOfFrame(save);
        });
        t.Scene.AtEndOfFrame(save);
        t.Frames(1);
        Assert.Equal(new[] { "frame n", "routine", "save" }, journal.Skip(journal.IndexOf("frame n")));
        t.Frames(1);
        Assert.Single(journal, j => j == "save");

        // Work asked for by a driver's last step before it stops the loop is done as the loop ends.
        var host = new GameLoop(new HeadlessWindow { Unpaced = true }, t.Platform, _ => t.Scene);
        host.AddDriver(new LastStep(s => s.AtEndOfFrame(save)));
        host.Run();
        // One save from the first frame and one from the end of the loop; the second frame, with
        // no request pending, added none.
        Assert.Equal(2, journal.Count(j => j == "save"));
    }

    /// <summary>Asks for something and stops the loop before the frame that would have done it.</summary>
    private sealed class LastStep(Action<Scene> last) : IDriver
    {
        /// <summary>
        /// Returning false ends the loop before the frame runs, so the work just asked for has no
        /// frame end left to wait for.
        /// </summary>
        public bool BeforeFrame(Scene scene, InputFrame input)
        {
            last(scene);
            return false;
        }

        public void AfterFrame(Scene scene, IWindow window) { }
    }

    [Fact]
    public void A_fault_in_game_code_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        // Added before "good" so that its exception comes first in the walk and would cut off the
        // later node if it escaped.
        t.Root.Add(new Node("bad")).Add(new Faulty());
        t.Root.Add(new Node("good")).Add(new Recorder { Journal = journal, Id = "good" });
        t.Scene.Begin();
        t.Frames(1);
        Assert.Contains("frame good", journal);
        Assert.True(t.Platform.Log.ErrorCount >= 1);
        Assert.Contains(t.Platform.Log.Lines, l => l.Contains("Faulty on bad"));
    }

    [Fact]
    public void Moving_and_showing_branches_start_and_stop_their_calls_within_the_frame()
    {
        // Frames here last 1 ms and there are six in all, well short of the 20 ms between fixed
        // steps, so the exact comparisons below need not allow for "fixed" entries.
        using var t = new TestScene();
        var journal = new List<string>();
        var flipper = t.Root.Add(new Node("flipper")).Add(new Flipper());
        var later = t.Root.Add(new Node("later"));
        later.Add(new Recorder { Journal = journal, Id = "later" });
        var early = t.Root.Add(new Node("early"));
        early.Add(new Recorder { Journal = journal, Id = "early" });
        var shelf = t.Root.Add(new Node("shelf") { Active = false });
        var stage = t.Root.Add(new Node("stage"));
        stage.Add(new Recorder { Journal = journal, Id = "stage" });
        var moved = shelf.Add(new Node("moved"));
        moved.Add(new Recorder { Journal = journal, Id = "moved" });
        t.Scene.Begin();
        later.Hide();
        t.Frames(1, 0.001f);

        // Shown and hidden by a behaviour whose turn comes first: the change holds in that same frame.
        flipper.Show = later;
        flipper.Hide = early;
        journal.Clear();
        t.Frames(1, 0.001f);
        Assert.Equal(new[] { "frame later", "frame stage" }, journal);

        journal.Clear();
        // Its old parent was inactive, so it has never woken: wake, start and first frame all fall
        // within the next frame.
        moved.SetParent(stage);
        t.Frames(1, 0.001f);
        Assert.Equal(new[] { "wake moved", "start moved", "frame moved" }, journal.Where(j => j.EndsWith("moved")));

        moved.SetParent(shelf);
        stage.Hide();
        journal.Clear();
        t.Frames(2, 0.001f);
        Assert.Equal(new[] { "frame later", "frame later" }, journal);
        // Moved while the stage is still hidden, then shown along with it. It woke and started
        // earlier, so only its frame call returns, after that of its new parent.
        moved.SetParent(stage);
        stage.Show();
        journal.Clear();
        t.Frames(1, 0.001f);
        Assert.Equal(new[] { "frame later", "frame stage", "frame moved" }, journal);
    }

    [Fact]
    public void A_woken_behaviour_that_waited_hidden_or_switched_off_starts_before_its_first_frame()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        // Being switched off holds back the start and the frames but not the wake.
        var off = t.Root.Add(new Node("off")).Add(new Recorder { Journal = journal, Id = "off", Enabled = false });
        var panel = t.Root.Add(new Node("panel"));
        // Hides its own parent during the wake, so the card is woken but out of sight when the
        // starts of Begin are run.
        panel.Add(new Node("card")).Add(new Recorder { Journal = journal, Id = "card", WhenWoken = r => r.Node.Parent!.Hide() });
        t.Scene.Begin();
        t.Frames(3);
        Assert.Equal(new[] { "wake off", "wake card" }, journal);

        off.Enabled = true;
        t.Frames(1);
        panel.Show();
        t.Frames(1);
        Assert.Equal(new[] { "wake off", "wake card", "start off", "frame off", "start card", "frame off", "frame card" }, journal.Where(j => !j.StartsWith("fixed")));
    }

    /// <summary>Each frame shows one node and hides another, before their turn in the walk.</summary>
    private sealed class Flipper : Behaviour
    {
        /// <summary>
        /// Both stay null until a test sets them, and the frames before that change nothing.
        /// </summary>
        public Node? Show;
        public Node? Hide;

        protected override void OnFrame()
        {
            Show?.Show();
            Hide?.Hide();
        }
    }

    private sealed class Faulty : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
