using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The wheel's entry on the profile: looks whether the wheel is due once the game has loaded (a new
/// player's load does not), again when a video has just loaded and when the wait measured at the last look
/// is over, so a waiting entry does not wait for a relaunch.
/// </summary>
public sealed class FortuneWheelEntry : GameBehaviour
{
    private int lastPrecache;

    protected override void OnStart() => lastPrecache = Store.ReadInt(StoreKeys.Precache);

    protected override void OnFrame()
    {
        if (Store.ReadInt(StoreKeys.GoToTimer) != 1) return;
        var menu = MainMenu.mainMenu;
        var precache = Store.ReadInt(StoreKeys.Precache);
        var loaded = precache != 0 && lastPrecache == 0;
        lastPrecache = precache;
        var waitOver = menu.fortuneRecheckAt is { } at && Platform.Device.Now >= at;
        if (!loaded && !waitOver && menu.fortuneChecked) return;
        menu.fortuneRecheckAt = null;
        menu.StartCheckFortune();
    }
}
