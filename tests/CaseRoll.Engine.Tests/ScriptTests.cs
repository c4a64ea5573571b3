/*
 * Checks the script language that drives a game loop. ScriptStep.Parse turns text into steps, and
 * a ScriptRunner added to a GameLoop as a driver carries them out while the test calls Step until
 * it returns false. Results are then read from the runner's exit code, its output and error
 * writers, and the scene. The runner has to be added before Start, and the loop's factory hands
 * back the TestScene's own scene, so nodes made beforehand are the ones the script finds.
 */
using CaseRoll.Engine;

namespace CaseRoll.Engine.Tests;

public sealed class ScriptTests
{
    [Fact]
    public void Steps_keep_the_rest_of_the_line_exactly_and_quoted_names_may_hold_blanks()
    {
        var steps = ScriptStep.Parse("# a comment\n\nclick Shop\ntype IF  two  spaces \nexpect \"Dropdown List\" x\ncall MainMenu.Zvezda 3\nwait 0.5\nquit\n");
        Assert.Equal(new[] { "click", "type", "expect", "call", "wait", "quit" }, steps.Select(s => s.Verb));
        // Just one blank separates the name from the text: of the two after IF the second is kept,
        // as is the one at the line's end.
        Assert.Equal(" two  spaces ", steps[1].Text);
        Assert.Equal("Dropdown List", steps[2].Name);
        Assert.Equal("3", steps[3].Text);
        Assert.Equal(4, steps[1].Line);
        Assert.Throws<FormatException>(() => ScriptStep.Parse("jump Shop"));
        Assert.Throws<FormatException>(() => ScriptStep.Parse("wait soon"));
    }

    [Fact]
    public void A_script_presses_types_checks_and_stops_at_the_first_failure()
    {
        using var t = new TestScene();
        var button = t.Root.Add(new Node("Hello") { Anchor = Vec2.Zero, Position = new(200, 200), Size = new(120, 50) });
        button.Add(new Image());
        var text = t.Root.Add(new Node("Greeting")).Add(new Label { Text = "" });
        var field = t.Root.Add(new Node("Name") { Anchor = Vec2.Zero, Position = new(200, 400), Size = new(200, 40) }).Add(new TextField());
        // The handler reads the field at the moment of the click, so the script must type the name
        // before it clicks.
        button.Add(new Button()).Clicked.Add(() => text.Text = "Hi " + field.Text);
        t.Platform.Store.WriteInt("Coins", 42);

        var output = new StringWriter();
        var errors = new StringWriter();
        var host = new GameLoop(new HeadlessWindow { Unpaced = true }, t.Platform, _ => t.Scene);
        var runner = new ScriptRunner(ScriptStep.Parse("until-shown Hello\ntype Name Ann Lee\nclick Hello\nexpect Greeting Hi Ann Lee\nstore Coins\nexpect Greeting Bye\nstore Never"), output, errors);
        host.AddDriver(runner);
        host.Start();
        // The script has no quit step; the loop ends because the failed expect stops the run.
        while (host.Step(1f / 60)) { }

        Assert.Equal(1, runner.ExitCode);
        Assert.Contains("Coins=42", output.ToString());
        // The store Never step stands after the failing line, so its absence from the output shows
        // that nothing ran past the failure.
        Assert.DoesNotContain("Never", output.ToString());
        Assert.Contains("script line 6 failed: expect Greeting Bye: 'Greeting' shows \"Hi Ann Lee\"", errors.ToString());
    }

    /// <summary>Adds a node named "Late" after a few frames, then renames another into "Renamed".</summary>
    private sealed class Arrivals : Behaviour
    {
        private int frames;

        protected override void OnFrame()
        {
            // The script's waits hang on these counts: Late exists from frame 5 but is inactive
            // until 8, so until-shown must look at more than presence. The rename at 12 must come
            // before frame 14, which finds the node by its new name.
            frames++;
            if (frames == 5) Node.Add(new Node("Late") { Active = false });
            if (frames == 8) Node.Child("Late")!.Show();
            if (frames == 12) Scene!.Find("Plain")!.Name = "Renamed";
            if (frames == 14) Scene!.Find("Renamed")!.Get<Label>()!.Text = "done";
        }
    }

    [Fact]
    public void Waiting_steps_see_nodes_that_come_later_and_timing_and_memory_print_their_lines()
    {
        using var t = new TestScene();
        t.Root.Add(new Node("Host")).Add(new Arrivals());
        t.Root.Add(new Node("Plain")).Add(new Label { Text = "x" });
        var output = new StringWriter();
        var errors = new StringWriter();
        var window = new HeadlessWindow();
        var host = new GameLoop(window, t.Platform, _ => t.Scene);
        var runner = new ScriptRunner(ScriptStep.Parse("until-shown Late\nuntil Renamed done\ntiming 20\nexpect-shown Late\nmemory"), output, errors);
        host.AddDriver(runner);
        host.Start();
        var frames = 0;
        while (host.Step(1f / 60)) frames++;

        Assert.Equal("", errors.ToString());
        Assert.Equal(0, runner.ExitCode);
        // Means and percentiles vary by machine, so only their form is checked: a point and two
        // decimals. The optional \r accepts the line end StringWriter uses on either kind of
        // system.
        Assert.Matches(@"^timing frames=20 frame_ms_mean=\d+\.\d\d frame_ms_p99=\d+\.\d\d update_ms_mean=\d+\.\d\d alloc_kb_per_frame=\d+\.\d\d\r?\n" +
            // A window that draws nothing holds no pictures and no glyphs.
            @"memory resident_mb=[1-9]\d*\.\d managed_mb=\d+\.\d pictures_mb=0\.0 pictures=0 glyphs_mb=0\.0 glyph_sizes=-\r?\n$", output.ToString());
        // Every timed frame ran, and the frame cap is back on after them.
        Assert.InRange(frames, 14 + 20, 14 + 20 + 3);
        Assert.False(window.FrameCapOff);
        Assert.Throws<FormatException>(() => ScriptStep.Parse("timing none"));
        Assert.Throws<FormatException>(() => ScriptStep.Parse("timing 0"));
    }

    [Fact]
    public void A_key_step_presses_one_key_for_a_frame_and_the_clock_step_prints_game_time()
    {
        using var t = new TestScene();
        var pressed = new List<string>();
        var sell = t.Root.Add(new Node("Sell") { Anchor = Vec2.Zero, Position = new(100, 100), Size = new(100, 40) });
        sell.Add(new Image());
        sell.Add(new Button { Shortcuts = new[] { Key.S } }).Clicked.Add(() => pressed.Add("sell"));
        var field = t.Root.Add(new Node("Field") { Anchor = Vec2.Zero, Position = new(100, 300), Size = new(200, 40) }).Add(new TextField());
        var output = new StringWriter();
        var errors = new StringWriter();
        // Quarter-second frames keep the clock sums exact in floating point.
        var host = new GameLoop(new HeadlessWindow { Unpaced = true }, t.Platform, _ => t.Scene) { FrameTime = 0.25f };
        var runner = new ScriptRunner(ScriptStep.Parse("clock\nkey s\nkey F11\nclick Field\nkey S\nkey 7\nkey Space\nkey Escape\nframes 1\nclock"), output, errors);
        host.AddDriver(runner);
        host.Start();
        while (host.Step(0.25f)) { }

        Assert.Equal("", errors.ToString());
        Assert.Equal(new[] { "sell" }, pressed);
        // Key S typed a small s, 7 and Space typed themselves, and Escape left the field without
        // adding text. The first key s came before the field was clicked, so it pressed Sell
        // instead.
        Assert.Equal("s7 ", field.Text);
        Assert.True(t.Platform.Settings.Fullscreen);
        // 2.25 s is nine frames of 0.25: one for each of the six keys, one for frames 1, which
        // leaves two for the click.
        Assert.Equal(new[] { "clock=0.000", "clock=2.250" }, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim()));
        foreach (var wrong in new[] { "key Tab", "key ab", "key F12" })
            Assert.Contains("'key' takes", Assert.Throws<FormatException>(() => ScriptStep.Parse(wrong)).Message);
        Assert.Throws<FormatException>(() => ScriptStep.Parse("key"));
    }
}
