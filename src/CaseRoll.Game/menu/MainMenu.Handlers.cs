using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The menu's handlers that buttons, scripts and other controllers call, each handed to the feature that does the work.</summary>
public sealed partial class MainMenu : IRewardedVideoListener
{
    // Tabs.
    public void profile() => tabs.Switch(MenuTabs.Tab.Profile);
    public void caseandshop() => tabs.Switch(MenuTabs.Tab.Cases);
    public void tradeshow() => tabs.Switch(MenuTabs.Tab.Roulette);
    public void chatshow() => tabs.Switch(MenuTabs.Tab.Cards);
    public void settings() => tabs.Switch(MenuTabs.Tab.Settings);
    public void invent() => tabs.Inventory();
    public void Contract() => tabs.Contract();
    public void Shop() => tabs.Shop();

    /// <summary>Destroys an open drop-down's list and blocker, as every rarity view and language choice does.</summary>
    public static void CloseDropDowns(Scene scene)
    {
        scene.Find(Dropdown.ListName)?.Destroy();
        scene.Find(Dropdown.BlockerName)?.Destroy();
    }

    // Rewarded videos.
    public void AdsInit() => video.Init();
    public void StartVideoCheck() => video.StartCheck();
    public Task RewardedVideoBut() => video.Check();
    /// <summary>A video for a free opening of case <paramref name="i"/>, or for no case (<see cref="VideoOffer.NoCase"/>).</summary>
    public void RewardVideo(int i) => video.Show(i);
    public void TempTime() => video.FreeOpeningStarted();
    public void StartCooldown() => video.StartCooldown();
    /// <summary>Starts the free video opening's countdown.</summary>
    public void TimerGo() => video.StartTimer();

    public void OnVideoLoaded(bool precache) => video.Loaded();
    public void OnVideoFinished(double amount, string currency) => video.Finished();
    public void OnVideoClosed(bool finished) => video.Closed(finished);
    // The other events of the service change nothing.
    public void OnVideoLoadFailed() { }
    public void OnVideoShown() { }
    public void OnVideoShowFailed() { }
    public void OnVideoClicked() { }
    public void OnVideoExpired() { }

    // The fortune wheel's entry.
    public void Fortune() => fortuneEntry.Open();
    public void FortuneOff() => fortuneEntry.Close();
    public void StartCheckFortune() => fortuneEntry.StartCheck();
    public Task CheckFortune() => fortuneEntry.Check();

    // Promo codes.
    public static IReadOnlyList<(string Slot, int Coins)> PromoSlots => PromoEntry.Slots;
    public void ShowInput() => promoEntry.ShowInput();
    public void SendPromoCode() => promoEntry.Send();
    public void CheckPromo(int money, string fromserver) => promoEntry.Check(money, fromserver);

    // The version check.
    public Task GetVer() => versionCheck.Check();
    /// <summary>The update prompt's button.</summary>
    public void updatever() => versionCheck.OpenDownloadPage();
}
