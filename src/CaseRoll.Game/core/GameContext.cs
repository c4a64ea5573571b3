using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>What the whole game shares, kept on the scene's root: content, settings, messages, the server link.</summary>
public sealed class GameContext : Component
{
    public GameContext(GameContent content, ClientSettings settings, Messages messages, ServerLink server)
    {
        Content = content;
        Settings = settings;
        Messages = messages;
        Server = server;
    }

    public GameContent Content { get; }
    public ClientSettings Settings { get; }

    /// <summary>Where the game's chance comes from (tests give it a seed).</summary>
    public Random Random { get; set; } = new();
    public Messages Messages { get; }
    public ServerLink Server { get; }

    /// <summary>The items the player owns: one model, which the inventory's cards follow and the save writes.</summary>
    public OwnedItems Items { get; } = new();

    /// <summary>The coin balance of this scene's store.</summary>
    public Wallet Wallet => wallet ??= new Wallet((Scene ?? throw new InvalidOperationException("the game context is not in a scene")).Platform.Store);
    private Wallet? wallet;
}

/// <summary>A behaviour of the game: reaches the shared game context, the store and the message rule.</summary>
public abstract class GameBehaviour : Behaviour
{
    private GameContext? game;

    protected GameContext Game => game ??= (Scene ?? throw new InvalidOperationException($"{GetType().Name} is not in a scene")).Root.Require<GameContext>();

    protected KeyValueStore Store => Platform.Store;

    protected Wallet Wallet => Game.Wallet;

    protected Messages Say => Game.Messages;

    protected Log Debug => Platform.Log;

    // What this controller's features reach through it.
    internal GameContext GameContext => Game;
    internal Platform GamePlatform => Platform;
    internal void StartFeatureRoutine(Func<Task> body) => StartRoutine(body);
    internal DelayAwaitable FeatureWait(double seconds) => Wait(seconds);
    internal FrameAwaitable FeatureNextFrame() => NextFrame();

    /// <summary>
    /// Enters this controller in the scene's registry, where scripts and tests find it; <paramref name="unpublish"/>
    /// clears its static field again when the scene goes.
    /// </summary>
    protected T Publish<T>(T self, Action unpublish) where T : GameBehaviour =>
        (Scene ?? throw new InvalidOperationException($"{GetType().Name} is not in a scene")).Root.Require<Registry>().Publish(self, unpublish);

    /// <summary>Runs this controller's start step now (the main menu does so for the shop, before other starts).</summary>
    public void StartNow() => OnStart();
}
