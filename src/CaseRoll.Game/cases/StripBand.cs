using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// One strip of an opening of several cases: a band with the cells of the single strip drawn smaller (the same
/// cells, the same travel, at a scale), its pointer line across the middle and the glow of the cell it stops on.
/// </summary>
public sealed class StripBand
{
    /// <summary>The band's size at scale 1: the single strip's.</summary>
    public static readonly Vec2 FullSize = new(1000, CasesBuilder.CellH + 14);

    /// <summary>Below this scale a cell's name is too small to read: the picture alone is shown.</summary>
    public const float NamesFrom = 0.7f;

    public StripBand(Node node, Node holder, Node cells, Node pointer, Node glow)
    {
        Node = node;
        Holder = holder;
        Pointer = pointer;
        GlowNode = glow;
        Run = new StripRun { Cells = cells };
    }

    public Node Node { get; }
    /// <summary>The band's content at the band's scale, in the single strip's units.</summary>
    public Node Holder { get; }
    public Node Pointer { get; }
    public Node GlowNode { get; }
    public StripRun Run { get; }
    public float Scale { get; private set; } = 1;

    /// <summary>The strip has had its first step and moves every frame.</summary>
    public bool Moving;
    /// <summary>The cell it stopped on, and when.</summary>
    public RayHit? Won;
    public DateTime StoppedAt;

    /// <summary>Puts the band at a place of its view at a scale of the single strip.</summary>
    public void Place(Vec2 at, float scale)
    {
        Scale = scale;
        Node.Position = at;
        Node.Size = FullSize * scale;
        Holder.Scale = new Vec2(scale, scale);
        Pointer.Position = new Vec2(Node.Size.X / 2 - Pointer.Size.X / 2, 0);
        Pointer.Size = Pointer.Size with { Y = Node.Size.Y };
    }

    public void Begin(float velocity)
    {
        Clear();
        Run.Cells.Position = new Vec2(0, 7);
        Run.Begin(velocity);
        Run.Pointer = Node.WorldCenter;
    }

    /// <summary>The cells are in: too small for names, they show their pictures alone.</summary>
    public void CellsDrawn()
    {
        if (Scale >= NamesFrom) return;
        foreach (var cell in Run.Cells.Children) cell.Children[1].Hide();
    }

    /// <summary>The won cell glows in its tier's hue.</summary>
    public void Glow(Node cell, Rgba hue)
    {
        var box = Box.Around(cell.WorldCorners());
        GlowNode.Size = new Vec2(box.W + 8, box.H + 8);
        GlowNode.Show();
        GlowNode.MoveTo(new Vec2(box.X + box.W / 2, box.Y + box.H / 2));
        GlowNode.Require<Image>().Color = hue.WithAlpha(0.22f);
        GlowNode.Require<Outline>().Color = hue;
    }

    public void Clear()
    {
        foreach (var cell in Run.Cells.Children.Reverse().ToArray()) cell.Destroy();
        Moving = false;
        Won = null;
        Run.Speed = StripRun.FullSpeed;
        GlowNode.Hide();
    }
}
