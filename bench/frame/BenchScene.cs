using CaseRoll.Engine;

namespace CaseRoll.FrameBench;

/// <summary>
/// A busy screen of 1,000 nodes: 500 pictures, 300 labels and 200 containers, laid out like an inventory
/// (100 cells with a background, an item, a rarity bar, a name and a price) over a list of 100 rows.
/// A few labels change every frame and a few pictures turn, as a running case strip would.
/// </summary>
internal static class BenchScene
{
    private static readonly string[] Names =
    {
        "Dragon Claw", "Нож Бабочка", "龙之爪", "용의 발톱", "ドラゴンの爪", "Drachenklaue", "Griffe du dragon", "عرض الكل", "Ejderha Pençesi",
    };


    public static Scene Build(Platform platform, IReadOnlyList<Picture> pictures)
    {
        var scene = new Scene(platform) { TargetFrameRate = 0 };
        var root = scene.Root;
        // The list lies under the grid, so every one of the 1,000 nodes is on the canvas and drawn.
        var list = Box(root, "List", 16, 10, 1248, 700);
        list.Add(new GridLayout { Cell = new(308, 26), Spacing = new(4, 2), Columns = 4 });
        for (var i = 0; i < 100; i++)
        {
            var row = list.Add(new Node($"Row {i}") { Size = new(308, 26) });
            row.Add(new Image { Color = Rgba.Hex("#222839") });
            Box(row, "Icon", 2, 1, 24, 24).Add(new Image { Picture = pictures[(i + 3) % pictures.Count] });
            Box(row, "Text", 30, 0, 274, 26).Add(new Label { Text = $"Row {i}: {Names[i % Names.Length]}", Size = 15, Align = TextAlign.Left });
        }
        var grid = Box(root, "Grid", 16, 100, 1248, 520);
        grid.Add(new GridLayout { Cell = new(120, 50), Spacing = new(4, 2), Columns = 10 });
        for (var i = 0; i < 100; i++)
        {
            var cell = grid.Add(new Node($"Cell {i}") { Size = new(120, 50) });
            cell.Add(new Image { Color = Rgba.Hex("#1b2030"), Corner = 6 });
            var item = Box(cell, "Item", 4, 4, 42, 42);
            item.Add(new Image { Picture = pictures[i % pictures.Count] });
            if (i % 2 == 0) item.Add(new Turn());
            var bar = Box(cell, "Rarity", 4, 46, 112, 3);
            bar.Add(new Image { Color = Rgba.Hex("#eb4b4b"), FillAmount = (i % 10 + 1) / 10f });
            Box(cell, "Name", 50, 2, 66, 24).Add(new Label { Text = Names[i % Names.Length], Size = 14, Align = TextAlign.Left });
            var price = Box(cell, "Price", 50, 26, 66, 20).Add(new Label { Text = $"{i * 37 % 1000}$", Size = 13, Color = Rgba.Hex("#f0a830") });
            if (i % 5 == 0) cell.Add(new Ticker { Label = price });
        }
        return scene;
    }

    private static Node Box(Node parent, string name, float x, float y, float w, float h) =>
        parent.Add(new Node(name) { Anchor = Vec2.Zero, Pivot = Vec2.Zero, Position = new(x, y), Size = new(w, h) });

    private sealed class Turn : Behaviour
    {
        protected override void OnFrame() => Node.Rotation += 30 * DeltaTime;
    }

    /// <summary>A price that counts up every frame, so its text is new each time.</summary>
    private sealed class Ticker : Behaviour
    {
        public Label? Label { get; init; }
        private int n;

        protected override void OnFrame() => Label!.Text = $"{n++ % 100000}$";
    }
}
