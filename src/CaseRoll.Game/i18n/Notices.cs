using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The timed notice panels: each shows for its time, placed where it covers no control the player can reach.</summary>
public sealed class Notices : Feature<MainMenu>
{
    public Notices(MainMenu menu) : base(menu) { }

    /// <summary>
    /// Where a notice may sit on the canvas, first choice first: the middle of the top bar (free on every tab),
    /// then along the foot, the head of the content and down the sides. The window letterboxes the canvas, so
    /// these hold at every window size.
    /// </summary>
    private static readonly Vec2[] Spots = MakeSpots();

    private static Vec2[] MakeSpots()
    {
        var spots = new List<Vec2> { new(540, 4) };
        foreach (var y in new float[] { 656, 4, 600, 72, 540, 140, 470, 210, 400, 280, 330 })
            foreach (var x in new float[] { 540, 790, 300, 130 })
                if (!spots.Contains(new Vec2(x, y))) spots.Add(new Vec2(x, y));
        return spots.ToArray();
    }

    /// <summary>
    /// A notice started while the panel shows keeps it up only until the earliest wait ends; <paramref name="then"/>
    /// runs once this notice is gone.
    /// </summary>
    public void Flash(Node panel, double seconds, Action? then = null)
    {
        StartRoutine(async () =>
        {
            panel.Show();
            Place(panel);
            await Wait(seconds);
            panel.Hide();
            then?.Invoke();
        });
        // What lies under the notice changes as the player goes on (a sale's notice comes up before the drop
        // panel closes), so it moves out of the way while it shows.
        StartRoutine(async () =>
        {
            await NextFrame();
            while (panel.Active)
            {
                Place(panel);
                await Wait(0.25);
            }
        });
    }

    /// <summary>
    /// Puts a notice on the first spot that covers no control the player can reach and no other notice, and of
    /// those the one that covers the least text the player reads (a summary's total, a panel's title).
    /// </summary>
    public void Place(Node panel)
    {
        var (taken, texts) = Reachable();
        foreach (var other in new[] { Owner.Note, Owner.Notelvl, Owner.noteVideo })
            if (other != panel && other.Active) taken.Add(new Box(other.Position.X, other.Position.Y, other.Size.X, other.Size.Y));
        var best = Spots[0];
        var least = (Controls: float.MaxValue, Texts: float.MaxValue);
        foreach (var spot in Spots)
        {
            var box = new Box(spot.X, spot.Y, MainMenu.NoticeSize.X, MainMenu.NoticeSize.Y);
            var covered = (Controls: Covered(taken, box), Texts: Covered(texts, box));
            if (covered.Controls > least.Controls || covered.Controls == least.Controls && covered.Texts >= least.Texts) continue;
            (best, least) = (spot, covered);
            if (covered is { Controls: 0, Texts: 0 }) break;
        }
        panel.Position = best;
    }

    private static float Covered(List<Box> boxes, Box box)
    {
        var covered = 0f;
        foreach (var t in boxes)
            if (t.Overlaps(box)) { var i = t.Intersect(box); covered += i.W * i.H; }
        return covered;
    }

    /// <summary>
    /// The on-screen boxes of the buttons, fields and drop-downs the pointer can reach: whatever a later picture
    /// that takes the pointer lies wholly over (a panel over another tab's panel, a modal's shade) is out of reach.
    /// </summary>
    public List<Box> ReachableControls() => Reachable().Controls;

    /// <summary>The reachable controls and, found the same way, what else the player looks at: texts, and controls resting until their turn (the strip before a roll).</summary>
    private (List<Box> Controls, List<Box> Texts) Reachable()
    {
        var found = new List<Box>();
        var texts = new List<Box>();
        var scene = Owner.Scene!;
        var size = scene.CanvasSize;
        Walk(scene.Root, null);
        return (found, texts);

        void Walk(Node node, Box? clip)
        {
            if (!node.Active || node == Owner.Note || node == Owner.Notelvl || node == Owner.noteVideo) return;
            var box = Box.Around(node.WorldCorners());
            var full = box.W >= size.X * 0.95f && box.H >= size.Y * 0.95f;
            var seen = clip is { } c ? box.Intersect(c) : box;
            if (!seen.IsEmpty && node.Get<Image>() is { Enabled: true, BlocksPointer: true } face && face.Color.A > 0.5f || full && node.Get<Image>() is { Enabled: true, BlocksPointer: true })
            {
                bool Under(Box f) => f.X >= seen.X && f.Y >= seen.Y && f.Right <= seen.Right && f.Bottom <= seen.Bottom;
                found.RemoveAll(Under);
                texts.RemoveAll(Under);
            }
            if (!full && !seen.IsEmpty && IsControl(node)) found.Add(seen);
            else if (!seen.IsEmpty && (node.Get<Label>() is { Enabled: true, Text.Length: > 0 } || node.Get<Button>() is not null)) texts.Add(seen);
            var inner = node.ClipChildren ? clip?.Intersect(box) ?? box : clip;
            if (inner is { IsEmpty: true }) return;
            foreach (var child in node.Children) Walk(child, inner);
        }
    }

    private static bool IsControl(Node node) =>
        node.Get<Button>() is { Enabled: true, Interactable: true } || node.Get<TextField>() is { Enabled: true } || node.Get<Dropdown>() is { Enabled: true };
}
