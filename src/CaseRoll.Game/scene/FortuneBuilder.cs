namespace CaseRoll.Game;

/// <summary>Builds the fortune wheel panel and binds its controls.</summary>
internal static class FortuneBuilder
{
    public static void Build(SceneParts b)
    {
    }
}
