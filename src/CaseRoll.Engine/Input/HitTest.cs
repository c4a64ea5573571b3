namespace CaseRoll.Engine;

/// <summary>Finds the topmost node under a canvas point that takes the pointer, honouring clipping.</summary>
public static class HitTest
{
    public static Node? Topmost(Node root, Vec2 point)
    {
        Node? found = null;
        Visit(root, root.WorldMatrix, point, null, ref found);
        return found;
    }

    // The node's world matrix comes down from its parent, so no node walks up the tree for it.
    private static void Visit(Node node, Affine world, Vec2 point, Box? clip, ref Node? found)
    {
        if (!node.Active) return;
        if (node.Scale.X == 0 || node.Scale.Y == 0) return;
        if (TakesPointer(node) && (clip is null || clip.Value.Contains(point)) && Contains(node, world, point))
            found = node;
        var children = node.ChildList;
        if (children.Count == 0) return;
        var childClip = clip;
        if (node.ClipChildren)
        {
            var box = world.Bounds(node.LocalBox);
            childClip = clip is null ? box : clip.Value.Intersect(box);
            if (!childClip.Value.Contains(point)) return;
        }
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            Visit(child, world * child.LocalMatrix(node.LocalAnchorPoint(child.Anchor)), point, childClip, ref found);
        }
    }

    private static bool Contains(Node node, Affine m, Vec2 point)
    {
        if (MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21) < 1e-9f) return false;
        return node.LocalBox.Contains(m.Inverse().Apply(point));
    }

    private static bool TakesPointer(Node node)
    {
        var comps = node.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case Image { BlocksPointer: true }:
                case Label { BlocksPointer: true }:
                case Button:
                case TextField:
                case Dropdown:
                // A trigger only senses what passes it (a wheel's pointer): presses go through to what lies under it.
                case Collider { IsTrigger: false }:
                    return true;
            }
        }
        return false;
    }
}
