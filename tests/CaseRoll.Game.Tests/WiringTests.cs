using System.Reflection;
using CaseRoll.Engine;

namespace CaseRoll.Game.Tests;

/// <summary>
/// The scene makes every widget its controllers hold: a widget field left unset is a panel nobody sees, a
/// label no language writes, or a crash on the first press. Fields declared as optional (nullable) may stay unset.
/// </summary>
public sealed class WiringTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public WiringTests(ServerFixture server) => this.server = server;

    /// <summary>Fields that are set after the scene is built, and when.</summary>
    private static readonly Dictionary<string, string> SetLater = new()
    {
        ["CaseScript._as"] = "the roulette takes its sound source from its own node when it starts, the first time the cases tab is shown",
        ["LoadingCircle.rectComponent"] = "a busy spinner takes its own node when it starts, the first time it is shown",
    };

    [Fact]
    public void Every_widget_field_of_every_controller_is_set_by_the_scene()
    {
        using var game = new GameHarness(server.BaseAddress).SignedIn();
        var unset = UnsetFields(game.Scene).Where(f => !SetLater.ContainsKey(f)).ToList();
        Assert.True(unset.Count == 0, "left unset by the scene: " + string.Join(", ", unset));
    }

    [Fact]
    public void A_widget_field_the_scene_leaves_unset_is_found()
    {
        using var game = new GameHarness(server.BaseAddress).SignedIn();
        LokalizationManager.lokalizationManager.okbut = null!;
        MainMenu.mainMenu.fortunebut2 = null!;
        Assert.Equal(new[] { "LokalizationManager.okbut", "MainMenu.fortunebut2" }, UnsetFields(game.Scene).Where(f => !SetLater.ContainsKey(f)));
    }

    /// <summary>"Class.field" for each widget field left null on some controller of the scene, in name order.</summary>
    private static IEnumerable<string> UnsetFields(Scene scene)
    {
        var nullability = new NullabilityInfoContext();
        var unset = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var node in scene.Root.SelfAndDescendants())
        foreach (var component in node.Components)
        {
            var type = component.GetType();
            if (type.Assembly != typeof(MainMenu).Assembly) continue;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
            {
                if (!IsWidget(field.FieldType) || field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (nullability.Create(field).WriteState == NullabilityState.Nullable) continue;
                if (field.GetValue(component) is null) unset.Add($"{type.Name}.{field.Name}");
            }
        }
        return unset;
    }

    private static bool IsWidget(Type t) =>
        t == typeof(Node) || typeof(Component).IsAssignableFrom(t) || t == typeof(Picture)
        || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsWidget(t.GetGenericArguments()[0]));
}
