namespace CaseRoll.Engine;

/// <summary>Finds the topmost node under a canvas point that takes the pointer, honouring clipping.</summary>
public static class HitTest
{
    public static Node? Topmost(Node root, Vec2 point)
    {
        Node? found = null;
        Visit(root, point, null, ref found);
        return found;
    }

    private static void Visit(Node node, Vec2 point, Box? clip, ref Node? found)
    {
        if (!node.Active) return;
        if (node.Scale.X == 0 || node.Scale.Y == 0) return;
        if (TakesPointer(node) && (clip is null || clip.Value.Contains(point)) && node.ContainsPoint(point))
            found = node;
        if (node.Children.Count == 0) return;
        var childClip = clip;
        if (node.ClipChildren)
        {
            var box = Box.Around(node.WorldCorners());
            childClip = clip is null ? box : clip.Value.Intersect(box);
            if (!childClip.Value.Contains(point)) return;
        }
        foreach (var child in node.Children) Visit(child, point, childClip, ref found);
    }

    private static bool TakesPointer(Node node)
    {
        foreach (var c in node.Components)
        {
            if (!c.Enabled) continue;
            switch (c)
            {
                case Image { BlocksPointer: true }:
                case Label { BlocksPointer: true }:
                case Button:
                case TextField:
                case Dropdown:
                case Collider:
                    return true;
            }
        }
        return false;
    }
}
