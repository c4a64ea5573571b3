using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The hues of the tiers as their pictures show them, for the reveal's glow and the drop panel's tier name.</summary>
public static class TierHue
{
    private static readonly Rgba[] Hues =
    {
        Rgba.Hex("#9aa0a8"), Rgba.Hex("#3fd0d8"), Rgba.Hex("#4b69ff"), Rgba.Hex("#8847ff"), Rgba.Hex("#d32ce6"), Rgba.Hex("#eb4b4b"),
    };

    public static Rgba Of(Tier? tier) => tier is null ? Theme.Muted : Hues[tier.Slot];

    /// <summary>Pink and red: the drops that get the big burst and their own sound.</summary>
    public static bool IsRare(Tier? tier) => tier is { Slot: >= 4 };
}

/// <summary>
/// The strip's reveal: as the strip settles, the cell under the pointer glows in its tier's hue, brighter as the
/// strip slows; once it has stopped, the won cell lifts out of the strip. It only draws over the strip: the cells,
/// their colliders and the stop are left as they are.
/// </summary>
public sealed class StripReveal : GameBehaviour
{
    /// <summary>Below this speed (of the strip's 25) the glow starts to rise: about the last second of the run.</summary>
    public const float SettleSpeed = 3f;
    public const double LiftSeconds = 0.3;
    public const float LiftScale = 1.08f, LiftRise = 10;

    public CaseScript cs = null!;
    /// <summary>The band the strip runs in, in the same parent as the reveal's nodes.</summary>
    public Node band = null!;
    /// <summary>A copy of the won cell's face, drawn over it as it lifts.</summary>
    public Node lift = null!;
    public Image liftBack = null!, liftItem = null!;
    public Label liftName = null!;
    /// <summary>The glow: soft rounded layers behind the lifted face, widest first, each with its margin and full strength.</summary>
    public (Node Layer, Image Fill, float Grow, float Alpha)[] glow = Array.Empty<(Node, Image, float, float)>();
    /// <summary>The pointer's place across the band.</summary>
    public float pointerX;

    private double since;

    protected override void OnFrame()
    {
        Node? cell;
        float strength;
        if (cs.opencase && cs.wasPlayedDrop && cs.hit2 is { } won)
        {
            cell = won.Node;
            since += DeltaTime;
            strength = 1;
        }
        else
        {
            since = 0;
            var speed = -cs.scrollSpeed;
            cell = cs.opencase && speed < SettleSpeed ? UnderPointer() : null;
            strength = 1 - speed / SettleSpeed;
        }
        if (cell is null || cell.IsDestroyed)
        {
            Show(false);
            return;
        }

        var t = (float)Math.Clamp(since / LiftSeconds, 0, 1);
        t = 1 - (1 - t) * (1 - t);
        var scale = 1 + (LiftScale - 1) * t;
        var topLeft = band.Position + cs.sp.Position + cell.Position - cell.Pivot * cell.Size * cell.Scale;
        var centre = topLeft + cell.Size / 2 - new Vec2(0, LiftRise * t);
        var hue = TierHue.Of(Rarity.Of(cell.Tag));
        // A slow breath once the cell has lifted, so the glow reads as light rather than a frame.
        var breath = t >= 1 ? 0.85f + 0.15f * MathF.Cos((float)(since - LiftSeconds) * 5) : 1;
        foreach (var (layer, fill, grow, alpha) in glow)
        {
            layer.Active = true;
            layer.Position = centre;
            layer.Size = cell.Size * scale + new Vec2(grow * 2, grow * 2);
            fill.Color = hue.WithAlpha(alpha * strength * breath);
        }
        // The face is drawn over its glow from the start, so the glow only shows around the cell.
        lift.Active = true;
        lift.Position = centre;
        lift.Scale = new Vec2(scale, scale);
        liftBack.Picture = cell.Get<Image>()?.Picture;
        liftItem.Picture = cell.Children[0].Get<Image>()?.Picture;
        liftName.Text = cell.Children[1].Get<Label>()?.Text ?? "";
    }

    private void Show(bool shown)
    {
        lift.Active = shown;
        foreach (var (layer, _, _, _) in glow) layer.Active = shown;
    }

    /// <summary>The cell nearest the pointer (in a gap, the glow stays on the nearer neighbour instead of blinking off).</summary>
    private Node? UnderPointer()
    {
        var x = pointerX - cs.sp.Position.X;
        Node? nearest = null;
        var best = float.MaxValue;
        var cells = cs.sp.Children;
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            var middle = cell.Position.X - cell.Pivot.X * cell.Size.X * cell.Scale.X + cell.Size.X * cell.Scale.X / 2;
            var d = MathF.Abs(x - middle);
            if (d < best) (nearest, best) = (cell, d);
        }
        return nearest;
    }
}

/// <summary>
/// The drop panel's entrance: it grows and fades in over its shade, names the tier in its hue, and a burst of
/// light turns behind the item (a wide, bright one for pink and red). The panel and its buttons work from the
/// first frame; only how they look changes.
/// </summary>
public sealed class DropReveal : GameBehaviour
{
    /// <summary>The panel waits while the won cell lifts, then grows in.</summary>
    public const double HoldSeconds = StripReveal.LiftSeconds, EnterSeconds = 0.3, BurstSeconds = 1.7;
    public const float StartScale = 0.82f;

    public Node card = null!;
    public Image shade = null!;
    public Rgba shadeColor;
    public Label tierName = null!;
    /// <summary>The burst's nodes: the turning rays and a flash behind the item.</summary>
    public Node burst = null!;
    public Node[] rays = Array.Empty<Node>();
    public Image flash = null!;

    private readonly List<(Image Image, Rgba Color)> images = new();
    private readonly List<(Label Label, Rgba Color)> labels = new();
    private double t = -1;
    private bool rare;
    private Rgba hue;

    /// <summary>Starts the entrance for a drop of this tier (the card has just been shown).</summary>
    public void Begin(Tier? tier)
    {
        Finish();
        hue = TierHue.Of(tier);
        rare = TierHue.IsRare(tier);
        tierName.Text = tier is null ? "" : Say.Tier(tier);
        tierName.Color = hue;
        images.Clear();
        labels.Clear();
        Capture(card);
        burst.Show();
        for (var i = 0; i < rays.Length; i++) rays[i].Active = rare || i % 2 == 0;
        t = 0;
        Apply();
    }

    public bool Running => t >= 0;

    protected override void OnFrame()
    {
        if (t < 0) return;
        t += DeltaTime;
        if (t >= BurstSeconds) Finish();
        else Apply();
    }

    private void Capture(Node node)
    {
        if (node == burst) return;
        foreach (var c in node.Components)
        {
            if (c is Image image) images.Add((image, image.Color));
            else if (c is Label label) labels.Add((label, label.Color));
        }
        foreach (var child in node.Children) Capture(child);
    }

    private void Apply()
    {
        var e = (float)Math.Clamp((t - HoldSeconds) / EnterSeconds, 0, 1);
        e = 1 - (1 - e) * (1 - e) * (1 - e);
        var s = StartScale + (1 - StartScale) * e;
        card.Scale = new Vec2(s, s);
        foreach (var (image, color) in images) image.Color = color.WithAlpha(color.A * e);
        foreach (var (label, color) in labels) label.Color = color.WithAlpha(color.A * e);
        shade.Color = shadeColor.WithAlpha(shadeColor.A * e);

        // The burst swells and fades over its own time, turning slowly.
        var b = (float)Math.Clamp((t - HoldSeconds) / (BurstSeconds - HoldSeconds), 0, 1);
        var strength = (rare ? 0.9f : 0.4f) * (1 - b) * (1 - b) * e;
        burst.Rotation = (float)t * (rare ? 28 : 16);
        var grow = (rare ? 0.55f : 0.45f) + (rare ? 0.6f : 0.4f) * MathF.Sqrt(b);
        burst.Scale = new Vec2(grow, grow);
        foreach (var ray in rays) ray.Get<Image>()!.Color = hue.WithAlpha(strength);
        flash.Color = (rare ? hue : hue.WithAlpha(0)).WithAlpha(rare ? 0.55f * (1 - b) * e : 0);
    }

    private void Finish()
    {
        if (t < 0) return;
        t = -1;
        card.Scale = Vec2.One;
        foreach (var (image, color) in images) image.Color = color;
        foreach (var (label, color) in labels) label.Color = color;
        shade.Color = shadeColor;
        burst.Hide();
    }
}
