/*
 * Builds one frame's draw list from the scene's node tree. Paint resets the list, and Visit goes
 * down the tree, parents before children, passing on the world matrix and the clip, while Quad,
 * Text and Field each append at most one item for a component. List order is therefore drawing
 * order, back to front. DropCovered runs last, because it needs the finished list to know what
 * lies in front of what. The canvas, input and time are fields set by Paint for the other methods
 * to read.
 */
namespace CaseRoll.Engine;

/// <summary>Walks the shown tree and writes what each widget looks like into a draw list.</summary>
public sealed class Painter
{
    /// <summary>
    /// Reused for each frame: Paint returns this same object, so a result holds only until the next
    /// call.
    /// </summary>
    private readonly DrawList list = new();
    private Box canvas;
    private InputRouter? input;
    private double now;

    public DrawList Paint(Scene scene)
    {
        list.Reset();
        canvas = new Box(0, 0, scene.CanvasSize.X, scene.CanvasSize.Y);
        input = scene.Input;
        now = scene.Clock.Now;
        Visit(scene.Root, Affine.Identity, null, scene.Root.Parent is null);
        DropCovered();
        return list;
    }

    private void Visit(Node node, Affine parentWorld, Box? clip, bool isRoot)
    {
        if (!node.Active) return;
        var anchor = node.Parent?.LocalAnchorPoint(node.Anchor) ?? Vec2.Zero;
        // The root has no parent box to be anchored in, so its matrix is used without a parent's.
        var world = isRoot ? node.LocalMatrix(Vec2.Zero) : parentWorld * node.LocalMatrix(anchor);
        var s = world.AxisScale;
        // A node squeezed to nothing on either axis is skipped with its whole subtree.
        if (s.X < 1e-6f || s.Y < 1e-6f) return;

        var b = node.LocalBox;
        var topLeft = world.Apply(new(b.X, b.Y));
        var bounds = world.Bounds(b);
        // Decides only about this node's own widgets. The children are still visited, since they
        // may lie outside their parent's box.
        var visible = bounds.Overlaps(clip ?? canvas);
        if (visible)
        {
            var outline = node.Get<Outline>();
            var comps = node.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.Enabled) continue;
                switch (c)
                {
                    case Image img: Quad(node, img, world, topLeft, clip, outline); break;
                    case Label lbl: Text(lbl, world, topLeft, node.Size * s, clip, outline); break;
                    case TextField field: Field(field, world, topLeft, node.Size * s, clip); break;
                }
            }
        }

        if (node.Children.Count == 0) return;
        var childClip = clip;
        if (node.ClipChildren)
        {
            // The clip is the upright box around the node, even when the node is turned. HitTest
            // works its clip out the same way, so what is drawn and what takes the pointer stay in
            // step.
            childClip = clip is null ? bounds : clip.Value.Intersect(bounds);
            if (childClip.Value.IsEmpty) return;
        }
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++) Visit(children[i], world, childClip, false);
    }

    // --- covered items ---------------------------------------------------------------------------------

    // Panels stacked on one another (a screen background under a panel background under another) would
    // each be filled in full; what an opaque plain rectangle drawn later hides wholly is left out instead.
    private const int MaxCovers = 8;
    private const float Edge = 2; // a covered item keeps clear of the cover's edge pixels
    /// <summary>
    /// Only the first coverCount entries belong to the current frame; the rest are leftovers.
    /// </summary>
    private readonly Box[] covers = new Box[MaxCovers];
    private int coverCount;

    private void DropCovered()
    {
        coverCount = 0;
        // Small rectangles are not worth a slot: on a 1000 by 600 canvas a cover needs at least
        // 6000 square units.
        var minArea = canvas.W * canvas.H / 100;
        // Runs from front to back, so the covers known at each step are drawn later than the item
        // being tested. An item must be tested before it is added itself. The falling indices are
        // also the order RemoveDropped relies on.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            var reach = Reach(item);
            if (Hidden(reach))
            {
                list.Drop(i);
                continue;
            }
            if (CoverOf(item) is { } cover && cover.W * cover.H >= minArea) AddCover(cover);
        }
        list.RemoveDropped();
    }

    /// <summary>
    /// One cover must hide the item alone; two side by side do not add up. For a cover from 0 to
    /// 100, a reach of 2 to 98 is hidden and one of 1 to 98 is not.
    /// </summary>
    private bool Hidden(Box reach)
    {
        for (var i = 0; i < coverCount; i++)
        {
            var c = covers[i];
            if (reach.X >= c.X + Edge && reach.Y >= c.Y + Edge && reach.Right <= c.Right - Edge && reach.Bottom <= c.Bottom - Edge) return true;
        }
        return false;
    }

    // Keeps the largest covers: they hide the most.
    private void AddCover(Box cover)
    {
        // Losing a cover only means that fewer items are left out; the picture stays the same.
        if (coverCount < MaxCovers) { covers[coverCount++] = cover; return; }
        var smallest = 0;
        for (var i = 1; i < coverCount; i++)
            if (covers[i].W * covers[i].H < covers[smallest].W * covers[smallest].H) smallest = i;
        if (covers[smallest].W * covers[smallest].H < cover.W * cover.H) covers[smallest] = cover;
    }

    /// <summary>The canvas area an opaque plain rectangle fills for sure, or null when it lets anything through.</summary>
    private static Box? CoverOf(DrawItem item)
    {
        // Whatever might let the background through rules the item out: a picture, a turn, a
        // see-through colour, a partial fill or round corners.
        if (item.Kind != DrawKind.Quad || item.Picture != null || item.Rotation != 0 || item.Color.A < 1 || item.Fill < 1 || item.Corner > 0) return null;
        if (item.FadeTo is { A: < 1 }) return null;
        var box = new Box(item.Origin.X, item.Origin.Y, item.Size.X, item.Size.Y);
        if (item.Clip is { } clip) box = box.Intersect(clip);
        return box.IsEmpty ? null : box;
    }

    /// <summary>Everywhere an item may put a pixel: its turned rectangle, its outline, and for text room for any overflow.</summary>
    private static Box Reach(DrawItem item)
    {
        // This estimate must err on the large side, as too small a box would drop something still
        // visible. Ten characters at font size 20 without an outline get a margin of 1 + 11 * 20 *
        // 1.5 = 331.
        var box = (Affine.Translate(item.Origin) * Affine.Rotate(item.Rotation)).Bounds(new Box(0, 0, item.Size.X, item.Size.Y));
        var margin = item.OutlineWidth + 1;
        // Text can run past its rectangle: allow one and a half font sizes per character on every side.
        if (item.Kind == DrawKind.Text) margin += (item.Text.Length + 1) * item.FontSize * 1.5f;
        box = new Box(box.X - margin, box.Y - margin, box.W + 2 * margin, box.H + 2 * margin);
        return item.Clip is { } clip ? box.Intersect(clip) : box;
    }

    private void Quad(Node node, Image img, Affine world, Vec2 topLeft, Box? clip, Outline? outline)
    {
        var color = img.Color;
        var inset = 0f;
        if (input != null && node.Get<Button>() is { Interactable: true } button)
        {
            var pressed = input.PressedNode == node;
            color = button.Face(color, input.Hovered == node, pressed);
            if (pressed) inset = button.PressInset;
        }
        // Checked after the button has had its say, since Face can change the colour. A clear
        // image still needs an item when it has an outline.
        if (color.A <= 0 && outline is not { Enabled: true }) return;

        var s = world.AxisScale;
        var size = node.Size * s;
        var origin = topLeft;
        // The inset is in local units, so it is scaled, and the shift is turned with the node.
        // With an inset of 3 at scale 2 the corner moves by 6 and each side loses 12.
        if (inset > 0)
        {
            // A pressed face sinks into its place.
            origin = topLeft + Affine.Rotate(world.Degrees).ApplyVector(new Vec2(inset * s.X, inset * s.Y));
            size -= new Vec2(2 * inset * s.X, 2 * inset * s.Y);
        }
        if (img.KeepAspect && img.Picture is { Width: > 0, Height: > 0 } p)
        {
            // The tighter axis sets the scale: a 50 by 50 picture in a 200 by 100 area gets k = 2,
            // becomes 100 by 100 and moves 50 to the right. Pictures without a size are kept out,
            // as they would divide by zero.
            var k = MathF.Min(size.X / p.Width, size.Y / p.Height);
            var fitted = new Vec2(p.Width * k, p.Height * k);
            var shift = (size - fitted) / 2;
            origin = topLeft + Affine.Rotate(world.Degrees).ApplyVector(shift);
            size = fitted;
        }
        // Items are recycled, and Next does not reset the kind, origin, size, rotation or colour,
        // so each must be set here.
        var item = list.Next();
        item.Kind = DrawKind.Quad;
        item.Origin = origin;
        item.Size = size;
        item.Rotation = world.Degrees;
        item.Color = color;
        item.Clip = clip;
        item.Picture = img.Picture;
        item.Fill = img.FillAmount;
        item.FillFrom = img.FillFrom;
        item.Corner = img.Corner * MathF.Min(s.X, s.Y);
        item.FadeTo = img.FadeTo;
        if (outline is { Enabled: true })
        {
            item.OutlineWidth = outline.Width;
            item.OutlineColor = outline.Color;
        }
    }

    private void Text(Label lbl, Affine world, Vec2 topLeft, Vec2 size, Box? clip, Outline? outline)
    {
        if (lbl.Text.Length == 0 || lbl.Color.A <= 0) return;
        var item = list.Next();
        item.Kind = DrawKind.Text;
        item.Origin = topLeft;
        item.Size = size;
        item.Rotation = world.Degrees;
        item.Color = lbl.Color;
        item.Clip = clip;
        item.Text = lbl.Text;
        // Text has a single size, which follows the vertical scale. Next leaves FontSize, Align
        // and VAlign from an earlier use, so they must be set for each text item.
        item.FontSize = lbl.Size * world.AxisScale.Y;
        item.Align = lbl.Align;
        item.VAlign = lbl.VAlign;
        item.Wrap = lbl.Wrap;
        item.Shrink = lbl.Shrink;
        item.Bold = lbl.Bold;
        if (outline is { Enabled: true })
        {
            item.OutlineWidth = outline.Width;
            item.OutlineColor = outline.Color;
        }
    }

    private void Field(TextField field, Affine world, Vec2 topLeft, Vec2 size, Box? clip)
    {
        var empty = field.Text.Length == 0;
        var focused = field.Focused;
        // A focused field gets an item even when empty, because its caret has to show.
        if (empty && !focused && field.Placeholder.Length == 0) return;
        var item = list.Next();
        item.Kind = DrawKind.Text;
        item.Origin = topLeft;
        item.Size = size;
        item.Rotation = world.Degrees;
        item.Clip = clip;
        // Focus alone hides the placeholder, before anything is typed.
        item.Text = empty && !focused ? field.Placeholder : field.Text;
        item.Color = empty && !focused ? field.PlaceholderColor : field.Color;
        item.FontSize = field.Size * world.AxisScale.Y;
        item.Align = field.Align;
        item.VAlign = TextVAlign.Middle;
        item.Wrap = false;
        item.PadLeft = item.PadRight = field.Padding;
        item.SelectionColor = field.SelectionColor;
        // The caret shows in the first half of each second: at 1.2 the product is cut to 2, which
        // is even, and at 1.6 to 3, which hides it.
        if (focused)
        {
            // The caret blinks twice a second.
            item.Caret = (int)(now * 2) % 2 == 0 ? field.Caret : -1;
            // The caret may stand before or after the anchor, so the two are put in order.
            item.SelectFrom = Math.Min(field.Caret, field.Anchor);
            item.SelectTo = Math.Max(field.Caret, field.Anchor);
        }
        else if (field.HasSelection)
        {
            item.SelectFrom = Math.Min(field.Caret, field.Anchor);
            item.SelectTo = Math.Max(field.Caret, field.Anchor);
        }
    }
}
