using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The registry of the scene now running. A new scene clears the last one's first, so every controller's
/// static field is empty until that controller wakes or starts in the new scene, and never points into an old one.
/// </summary>
internal static class Published
{
    private static Registry? current;

    public static void Begin(Scene scene)
    {
        current?.Clear();
        current = scene.Root.Add(new Registry());
    }
}
