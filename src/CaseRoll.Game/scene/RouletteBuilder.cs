namespace CaseRoll.Game;

/// <summary>Builds the colour roulette panel and binds its controls.</summary>
internal static class RouletteBuilder
{
    public static void Build(SceneParts b)
    {
    }
}
