namespace CaseRoll.Engine;

/// <summary>
/// A horizontal slider: a whole value from <see cref="Min"/> to <see cref="Max"/> in steps of <see cref="Step"/>,
/// set by pressing anywhere along the node and dragging while held. Its fill widens and its knob moves with it.
/// </summary>
public sealed class Slider : Component
{
    public int Min { get; set; }
    public int Max { get; set; } = 100;
    public int Step { get; set; } = 1;

    /// <summary>A child widened to the value's share of the slider's width (the lit part of the track).</summary>
    public Node? Fill { get; set; }

    /// <summary>A child centred on the value's place along the slider.</summary>
    public Node? Knob { get; set; }

    public int Value { get; private set; }

    /// <summary>The player moved the slider to a new value.</summary>
    public Signal<int> Changed { get; private set; } = new();

    /// <summary>Sets the value (rounded to a step, kept in range) and moves the visuals; the player's changes also fire <see cref="Changed"/>.</summary>
    public void SetValue(int value, bool notify = false)
    {
        var step = Math.Max(1, Step);
        var snapped = Math.Clamp(Min + (int)Math.Round((value - Min) / (double)step, MidpointRounding.AwayFromZero) * step, Min, Max);
        var changed = snapped != Value;
        Value = snapped;
        Place();
        if (changed && notify) Changed.Fire(snapped);
    }

    /// <summary>The value under a point of the canvas, as a press or drag there sets it.</summary>
    internal void PointAt(Vec2 canvasPoint)
    {
        var local = Node.WorldMatrix.Inverse().Apply(canvasPoint);
        var share = Node.Width > 0 ? Math.Clamp((local.X - Node.LocalBox.X) / Node.Width, 0, 1) : 0;
        SetValue(Min + (int)Math.Round(share * (Max - Min)), notify: true);
    }

    private void Place()
    {
        var share = Max > Min ? (Value - Min) / (float)(Max - Min) : 0;
        var width = Node.Width;
        if (Fill != null) Fill.Size = Fill.Size with { X = share * width };
        if (Knob != null) Knob.Position = Knob.Position with { X = share * width - Knob.Size.X / 2 };
    }
}
