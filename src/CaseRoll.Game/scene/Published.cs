using System.Reflection;

namespace CaseRoll.Game;

/// <summary>
/// The controllers' published instances (MainMenu.mainMenu and the rest). A new scene starts with none, so a
/// controller that has not woken or started yet in it is never reached through a field left by an earlier scene.
/// </summary>
internal static class Published
{
    private static readonly FieldInfo[] Fields = typeof(GameBehaviour).Assembly.GetTypes()
        .Where(t => typeof(GameBehaviour).IsAssignableFrom(t))
        .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.FieldType == t && !f.IsInitOnly))
        .ToArray();

    public static void Clear()
    {
        foreach (var f in Fields) f.SetValue(null, null);
    }
}
