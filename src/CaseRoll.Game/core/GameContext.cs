using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>What the whole game shares, kept on the scene's root: content, settings, messages, the server link.</summary>
public sealed class GameContext : Component
{
    public GameContext(GameContent content, GameSettings settings, Messages messages, ServerLink server)
    {
        Content = content;
        Settings = settings;
        Messages = messages;
        Server = server;
    }

    public GameContent Content { get; }
    public GameSettings Settings { get; }

    /// <summary>Where the game's chance comes from (tests give it a seed).</summary>
    public Random Random { get; set; } = new();
    public Messages Messages { get; }
    public ServerLink Server { get; }
}

/// <summary>A behaviour of the game: reaches the shared game context, the store and the message rule.</summary>
public abstract class GameBehaviour : Behaviour
{
    private GameContext? game;

    protected GameContext Game => game ??= (Scene ?? throw new InvalidOperationException($"{GetType().Name} is not in a scene")).Root.Require<GameContext>();

    protected KeyValueStore Store => Platform.Store;

    protected Messages Say => Game.Messages;

    protected Log Debug => Platform.Log;

    /// <summary>Runs this controller's start step now (the main menu does so for the shop, before other starts).</summary>
    public void StartNow() => OnStart();
}
