using CaseRoll.Engine;

namespace CaseRoll.Engine.Tests;

public sealed class FrameCostTests
{
    /// <summary>Moves a strip of cells every frame and casts a ray across it every fixed step, as the case strip does.</summary>
    private sealed class Strip : Behaviour
    {
        public Node Cells = null!;
        public Label Counter = null!;
        public Node? Under;
        private static readonly string[] Numbers = Enumerable.Range(0, 10).Select(i => i.ToString()).ToArray();
        private int frames;

        protected override void OnFrame()
        {
            Cells.Position = Cells.Position with { X = Cells.Position.X - 240 * DeltaTime };
            if (Cells.Position.X < -2000) Cells.Position = Cells.Position with { X = 0 };
            Counter.Text = Numbers[frames++ % Numbers.Length];
        }

        protected override void OnFixedStep() => Under = Scene!.Physics.Cast(new Vec2(640, 360), new Vec2(0, -1))?.Node;
    }

    private sealed class Ticker : Behaviour
    {
        public int Contacts;
        protected override void OnTriggerEnter(Collider other) => Contacts++;
    }

    [Fact]
    public void A_running_scene_allocates_nothing_per_frame_once_warm()
    {
        using var t = new TestScene();
        var root = t.Root;
        // A strip of 60 cells in a row, each a background, a picture and a name, with a collider.
        var lane = root.Add(new Node("Lane") { Anchor = Vec2.Zero, Position = new(0, 300), Size = new(1280, 120), ClipChildren = true });
        lane.Add(new Image { Color = new Rgba(0.1f, 0.1f, 0.1f) });
        var cells = lane.Add(new Node("Cells") { Anchor = new(0, 0.5f), Pivot = new(0, 0.5f), Position = new(0, 0), Size = new(10, 120) });
        cells.Add(new RowLayout { Spacing = 4, FitContent = true });
        var picture = new Picture("knife", 64, 32);
        for (var i = 0; i < 60; i++)
        {
            var cell = cells.Add(new Node("Cell" + i) { Size = new(110, 110) });
            cell.Add(new Image { Color = new Rgba(0.3f, 0.3f, 0.6f), Corner = 6 });
            cell.Add(new BoxCollider());
            cell.Add(new Node("Item") { Size = new(90, 60) }).Add(new Image { Picture = picture, KeepAspect = true });
            cell.Add(new Node("Name") { Position = new(0, 40), Size = new(100, 20) }).Add(new Label { Text = "Cell " + i, Size = 14 });
        }
        // The pointer over the middle: a trigger that the cells pass.
        var pointer = root.Add(new Node("Pointer") { Anchor = Vec2.Zero, Position = new(640, 300), Size = new(6, 30) });
        pointer.Add(new CircleCollider { IsTrigger = true, Radius = 3 });
        var ticker = pointer.Add(new Ticker());
        // A scrolling grid of 80 cards with an outline each, and a hidden panel holding 100 more nodes.
        var view = root.Add(new Node("View") { Anchor = Vec2.Zero, Pivot = Vec2.Zero, Position = new(20, 440), Size = new(1240, 260), ClipChildren = true });
        var content = view.Add(new Node("Content") { Size = new(1240, 10) });
        content.Add(new GridLayout { Cell = new(140, 60), FitContent = true });
        var scroll = view.Add(new ScrollView { Content = content });
        for (var i = 0; i < 80; i++)
        {
            var card = content.Add(new Node("Card" + i));
            card.Add(new Image { Color = Rgba.White });
            card.Add(new Outline { Width = 2 });
            card.Add(new Node("Text") { Fill = Inset.All(4) }).Add(new Label { Text = "Card " + i, Size = 16 });
        }
        var hidden = root.Add(new Node("Hidden") { Active = false });
        for (var i = 0; i < 100; i++) hidden.Add(new Node("h" + i)).Add(new Label { Text = "hidden" });
        var counter = root.Add(new Node("Counter") { Anchor = Vec2.Zero, Position = new(60, 40), Size = new(80, 30) }).Add(new Label());
        var strip = root.Add(new Node("Game")).Add(new Strip { Cells = cells, Counter = counter });

        var host = new GameLoop(new HeadlessWindow { Unpaced = true }, t.Platform, _ => t.Scene);
        host.Start();
        host.Step(1f / 60);
        scroll.ScrollBy(new Vec2(0, 30));
        // Warm-up: one whole turn of the strip, so the frame's lists have grown to their largest.
        for (var i = 0; i < 700; i++) host.Step(1f / 60);

        var contactsBefore = ticker.Contacts;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) host.Step(1f / 60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The frames did their work: cells passed the pointer and the ray found one under it.
        Assert.True(ticker.Contacts - contactsBefore > 10, $"{ticker.Contacts - contactsBefore} contacts");
        Assert.NotNull(strip.Under);
        Assert.Equal(30, scroll.Offset.Y);
    }
}
