using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// One piece of a controller's work with its own state (the menu's video offer, its promo entry ...). The
/// controller keeps the fields and handlers the scene and scripts use and hands the work to its features;
/// a feature reaches the game, the store and the widgets through its controller.
/// </summary>
public abstract class Feature<TOwner> where TOwner : GameBehaviour
{
    protected Feature(TOwner owner) => Owner = owner;

    protected TOwner Owner { get; }

    protected GameContext Game => Owner.GameContext;

    protected Platform Platform => Owner.GamePlatform;

    protected KeyValueStore Store => Platform.Store;

    protected Wallet Wallet => Game.Wallet;

    protected Messages Say => Game.Messages;

    protected Log Debug => Platform.Log;

    /// <summary>A routine of the controller's node: it stops when the node is destroyed.</summary>
    protected void StartRoutine(Func<Task> body) => Owner.StartFeatureRoutine(body);

    protected DelayAwaitable Wait(double seconds) => Owner.FeatureWait(seconds);

    protected FrameAwaitable NextFrame() => Owner.FeatureNextFrame();
}
