using System.Globalization;
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// Fits the player's name into its label: drawn smaller down to a size that still reads well, and past that
/// cut short with an ellipsis. The whole name stays in the store and the name field.
/// </summary>
public sealed class NameFit : Component
{
    /// <summary>The smallest size, as a share of the label's own, before the name is cut.</summary>
    public const float Smallest = 0.6f;

    private const string Ellipsis = "…";
    private float? designed;

    /// <summary>The whole name last shown.</summary>
    public string Name { get; private set; } = "";

    public void Show(string name)
    {
        var label = Node.Get<Label>() ?? throw new InvalidOperationException($"'{Node.Name}' has no label");
        var size = designed ??= label.Size;
        Name = name;
        var measure = Scene?.Platform.TextMeasure ?? new EstimatedTextMeasure();
        var room = Node.Width;
        var width = measure.Width(name, size);
        if (width <= room)
        {
            (label.Text, label.Size) = (name, size);
            return;
        }
        var smallest = size * Smallest;
        var fitting = size * room / width;
        if (fitting >= smallest && measure.Width(name, fitting) <= room)
        {
            (label.Text, label.Size) = (name, fitting);
            return;
        }
        (label.Text, label.Size) = (Cut(name, smallest, room, measure), smallest);
    }

    /// <summary>The longest start of the name, whole characters, that fits with the ellipsis after it.</summary>
    private static string Cut(string name, float size, float room, ITextMeasure measure)
    {
        var ends = StringInfo.ParseCombiningCharacters(name);
        int low = 0, high = ends.Length;
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            if (measure.Width(Start(name, ends, mid) + Ellipsis, size) <= room) low = mid;
            else high = mid - 1;
        }
        return Start(name, ends, low).TrimEnd() + Ellipsis;
    }

    private static string Start(string name, int[] starts, int count) => count >= starts.Length ? name : name[..starts[count]];
}
