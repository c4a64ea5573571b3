namespace CaseRoll.Game;

/// <summary>Builds the contract panel and binds its controls.</summary>
internal static class ContractBuilder
{
    public static void Build(SceneParts b)
    {
    }
}
