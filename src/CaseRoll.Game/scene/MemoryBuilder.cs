namespace CaseRoll.Game;

/// <summary>Builds the memory-card panel and binds its controls.</summary>
internal static class MemoryBuilder
{
    public static void Build(SceneParts b)
    {
    }
}
