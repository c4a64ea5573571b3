using CaseRoll.Engine;

namespace CaseRoll.Game;

public enum ButtonStyle { Accent, Plain, Quiet, Danger }

/// <summary>Helpers that build the menu's widgets. Positions are the top-left corner inside the parent.</summary>
public static class Ui
{
    /// <summary>Places a node by its top-left corner (instead of filling its parent).</summary>
    public static Node At(this Node node, float x, float y, float w, float h)
    {
        node.Fill = null;
        node.Anchor = Vec2.Zero;
        node.Pivot = Vec2.Zero;
        node.Position = new Vec2(x, y);
        node.Size = new Vec2(w, h);
        return node;
    }

    /// <summary>A node centred in its parent, shifted by (dx, dy).</summary>
    public static Node Centered(this Node node, float w, float h, float dx = 0, float dy = 0)
    {
        node.Anchor = Vec2.Half;
        node.Pivot = Vec2.Half;
        node.Position = new Vec2(dx, dy);
        node.Size = new Vec2(w, h);
        return node;
    }

    public static Node Box(Node parent, string name, float x, float y, float w, float h) => parent.Add(new Node(name)).At(x, y, w, h);

    public static Node Panel(Node parent, string name, float x, float y, float w, float h, Rgba color, float corner = Theme.Corner)
    {
        var node = Box(parent, name, x, y, w, h);
        node.Add(new Image { Color = color, Corner = corner });
        return node;
    }

    /// <summary>A full-canvas layer that dims what lies behind and takes every press.</summary>
    public static Node Shade(Node parent, string name, Rgba? color = null)
    {
        var node = parent.Add(new Node(name) { Fill = Inset.None });
        node.Add(new Image { Color = color ?? Theme.Shade });
        return node;
    }

    public static Label Text(Node parent, string name, float x, float y, float w, float h, string text, float size = 22,
        Rgba? color = null, TextAlign align = TextAlign.Left, bool bold = false)
    {
        var node = Box(parent, name, x, y, w, h);
        return node.Add(new Label { Text = text, Size = size, Color = color ?? Theme.Text, Align = align, Bold = bold });
    }

    public static Image Picture(Node parent, string name, float x, float y, float w, float h, Picture? picture, bool keepAspect = true)
    {
        var node = Box(parent, name, x, y, w, h);
        return node.Add(new Image { Picture = picture, KeepAspect = keepAspect, BlocksPointer = false });
    }

    /// <summary>A button with a caption; returns the button's node and its caption.</summary>
    public static (Node Node, Button Button, Label Caption) Button(Node parent, string name, float x, float y, float w, float h, string caption,
        ButtonStyle style = ButtonStyle.Accent, float size = 22)
    {
        var node = Box(parent, name, x, y, w, h);
        var (fill, ink) = style switch
        {
            ButtonStyle.Accent => (Theme.Accent, Theme.Ink),
            ButtonStyle.Danger => (Theme.Danger, Theme.Text),
            ButtonStyle.Quiet => (Theme.Panel2, Theme.Text),
            _ => (Theme.Panel3, Theme.Text),
        };
        node.Add(new Image { Color = fill, Corner = 10 });
        var button = node.Add(new Button());
        var label = node.Add(new Node(name + " Text") { Fill = new Inset(8, 2, 8, 2) })
            .Add(new Label { Text = caption, Size = size, Color = ink, Bold = style == ButtonStyle.Accent, Wrap = false });
        return (node, button, label);
    }

    /// <summary>
    /// A dark copy of a caption drawn just under it, two units down and right, so the caption reads on a
    /// bright button. It is a label of its own and takes its text from the label tables, as the caption does.
    /// </summary>
    public static Label Shadow(Label caption)
    {
        var over = caption.Node;
        var node = new Node(over.Name + " Shadow");
        node.SetParent(over.Parent, index: over.SiblingIndex);
        if (over.Fill is { } f) node.Fill = new Inset(f.Left + 2, f.Top + 2, f.Right - 2, f.Bottom - 2);
        else node.At(over.Position.X + 2, over.Position.Y + 2, over.Size.X, over.Size.Y);
        return node.Add(new Label
        {
            Text = caption.Text, Size = caption.Size, Bold = caption.Bold, Wrap = caption.Wrap, Align = caption.Align, VAlign = caption.VAlign,
            Color = Theme.Shadow,
        });
    }

    /// <summary>Marks a panel's close control: Escape presses it while it is the topmost one the pointer could press.</summary>
    public static Button Closes(this Button button)
    {
        button.Shortcuts = EscapeKey;
        return button;
    }

    private static readonly Key[] EscapeKey = { Key.Escape };

    /// <summary>A button showing only a picture.</summary>
    public static (Node Node, Button Button) IconButton(Node parent, string name, float x, float y, float w, float h, Picture? picture, Rgba? back = null)
    {
        var node = Box(parent, name, x, y, w, h);
        node.Add(new Image { Color = back ?? Theme.Panel3, Corner = 10 });
        var button = node.Add(new Button());
        Picture(node, name + " Icon", w * 0.18f, h * 0.18f, w * 0.64f, h * 0.64f, picture);
        return (node, button);
    }

    public static TextField Field(Node parent, string name, float x, float y, float w, float h, string placeholder = "", float size = 22)
    {
        var node = Box(parent, name, x, y, w, h);
        node.Add(new Image { Color = Theme.Ink, Corner = 8 });
        node.Add(new Outline { Color = Theme.Panel3, Width = 2 });
        return node.Add(new TextField { Placeholder = placeholder, Size = size, Color = Theme.Text, PlaceholderColor = Theme.Muted });
    }

    /// <summary>A drop-down with a caption label (the label can be the localised caption).</summary>
    public static (Dropdown Dropdown, Label Caption) DropDown(Node parent, string name, float x, float y, float w, float h, IEnumerable<string> options)
    {
        var node = Box(parent, name, x, y, w, h);
        node.Add(new Image { Color = Theme.Panel3, Corner = 8 });
        var caption = node.Add(new Node("Label") { Fill = new Inset(14, 0, 40, 0) })
            .Add(new Label { Size = 20, Color = Theme.Text, Align = TextAlign.Left, Wrap = false });
        node.Add(new Node("Arrow") { Anchor = new(1, 0.5f), Position = new(-20, 0), Size = new(20, 20) })
            .Add(new Label { Text = "▼", Size = 16, Color = Theme.Muted });
        var drop = node.Add(new Dropdown { Caption = caption, EntryHeight = 40, TextSize = 20 });
        drop.Options.AddRange(options);
        return (drop, caption);
    }

    /// <summary>A thin coloured bar (tab markers, separators).</summary>
    public static Node Bar(Node parent, string name, float x, float y, float w, float h, Rgba color)
    {
        var node = Box(parent, name, x, y, w, h);
        node.Add(new Image { Color = color, Corner = MathF.Min(w, h) / 2, BlocksPointer = false });
        return node;
    }
}
