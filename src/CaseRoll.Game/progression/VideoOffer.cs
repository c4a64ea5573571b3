using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The rewarded-video offer: the cool-down between videos, asking the service for one, the reward buttons
/// while one is ready, and what a watched or cut-short video does (a free case, the roulette's cashback,
/// a fortune-wheel spin).
/// </summary>
public sealed class VideoOffer : Feature<MainMenu>
{
    /// <summary>The number <see cref="MainMenu.RewardVideo"/> takes for a video that pays no case: the roulette's cashback or a wheel spin.</summary>
    public const int NoCase = 55;

    /// <summary>Seconds between videos.</summary>
    public const float Cooldown = 90;

    /// <summary>A video is asked for once this many seconds of the cool-down are left.</summary>
    private const double LoadAhead = 70;

    public VideoOffer(MainMenu menu) : base(menu) { }

    /// <summary>Length of the next cool-down in seconds (the scene may start with another).</summary>
    public float Timer { get; set; } = Cooldown;

    /// <summary>When the running cool-down ends, by the device's clock.</summary>
    public DateTime TimerEnd { get; set; }

    /// <summary>A video is loaded and the reward buttons are up.</summary>
    public bool Ready { get; set; }

    /// <summary>Sets up the service once the save record has arrived.</summary>
    public void Init()
    {
        var video = Platform.Video;
        foreach (var network in Game.Settings.AdsDisabledNetworks) video.DisableNetwork(network);
        video.AutoLoad = false;
        video.Setup(Game.Settings.AdsKey);
        video.SetListener(Owner);
    }

    public void StartCheck() => StartRoutine(Check);

    /// <summary>Shows or hides the reward buttons by the time since the last video.</summary>
    public async Task Check()
    {
        await Wait(0.1);
        if (Store.Contains(StoreKeys.LastRewardAd) && Device.TryParseTime(Store.ReadText(StoreKeys.LastRewardAd), out var last))
        {
            var minutes = (Platform.Device.Now - last).Minutes;
            if (minutes > 1)
            {
                if (Store.ReadInt(StoreKeys.Cache2) == 1 && Store.ReadInt(StoreKeys.Precache) == 1) SetReady(true);
            }
            else
            {
                SetReady(false);
            }
            return;
        }
        Store.WriteText(StoreKeys.LastRewardAd, Device.FormatTime(Platform.Device.Now));
        StartCooldown();
        SetReady(false);
    }

    /// <summary>Shows a video for a free opening of case <paramref name="i"/>, or for no case (<see cref="NoCase"/>).</summary>
    public void Show(int i)
    {
        if (i != NoCase) OfferFreeCase(i);
        Store.WriteInt(StoreKeys.Cache2, 0);
        Platform.Video.Show();
        StartCooldown();
        if (i != NoCase) ShowFreeCase();
    }

    /// <summary>Records that a free opening started.</summary>
    public void FreeOpeningStarted()
    {
        Store.WriteText(StoreKeys.LastRewardAd, Device.FormatTime(Platform.Device.Now));
        StartCooldown();
        SetReady(false);
    }

    /// <summary>The countdown ends after <see cref="Timer"/> seconds; the next one lasts the usual cool-down.</summary>
    public void StartCooldown()
    {
        TimerEnd = Platform.Device.Now.AddSeconds(Timer);
        Timer = Cooldown;
    }

    /// <summary>Starts the countdown once the save record is loaded.</summary>
    public void StartTimer() => TimerEnd = Platform.Device.Now.AddSeconds(Timer);

    public void SetReady(bool ready)
    {
        Owner.ShowRewardButtons(ready);
        Ready = ready;
    }

    /// <summary>Every frame once loaded: the balance, asking for a video near the cool-down's end, the countdown texts.</summary>
    public void Frame()
    {
        var menu = Owner;
        if (Store.ReadInt(StoreKeys.GoToTimer) != 1) return;
        if (Store.ReadInt(StoreKeys.Precache) == 1)
        {
            SetReady(true);
            return;
        }
        menu.moneytxt.Text = MainMenu.Num(Wallet.Coins);
        var left = TimerEnd - Platform.Device.Now;
        if (left.TotalSeconds <= LoadAhead && Store.ReadInt(StoreKeys.Cache2) != 1)
        {
            Platform.Video.Load();
            Store.WriteInt(StoreKeys.Cache2, 1);
        }
        string text;
        if (left <= TimeSpan.Zero) text = Say.RussianOrSystem("videoWaiting");
        else text = Say.Pick("freeOpenPrefix") + $"{left.Minutes:00}:{left.Seconds:00}";
        menu.timeto1.Text = menu.timeto2.Text = menu.timeto3.Text = text;
    }

    public void Loaded()
    {
        if (Store.ReadInt(StoreKeys.Precache) == 1) return;
        Owner.NoteVideo();
        Store.WriteInt(StoreKeys.Precache, 1);
    }

    /// <summary>A video watched to its end grants what it was asked for.</summary>
    public void Finished()
    {
        var menu = Owner;
        var roulette = WheelScript.wheelScript;
        var wheel = FortuneWheel.fortuneWheel;
        if (roulette is not { rewvid: true } && menu.casepan.ActiveInTree)
        {
            CaseScript.cs.caseBttnRew(Store.ReadInt(StoreKeys.TempCase));
            Store.WriteInt(StoreKeys.Precache, 0);
            StartCooldown();
            Ready = false;
        }
        else if (roulette is { rewvid: true })
        {
            Wallet.Credit(roulette.rewardcash);
            SaveLoad.saveload.Saving();
            StartCooldown();
            Store.WriteInt(StoreKeys.Precache, 0);
            SetReady(false);
            roulette.CoinsChanged();
        }
        else if (menu.isfortune && !menu.casepan.ActiveInTree && wheel != null)
        {
            wheel.isSpin = true;
            wheel.spinbut.Hide();
            StartCooldown();
            Store.WriteInt(StoreKeys.Precache, 0);
            SetReady(false);
            menu.isfortune = false;
        }
        if (roulette != null) roulette.rewvid = false;
    }

    /// <summary>A video cut short grants nothing and cancels what waited for it.</summary>
    public void Closed(bool finished)
    {
        if (finished) return;
        StartCooldown();
        Store.WriteInt(StoreKeys.Cache2, 0);
        Store.WriteInt(StoreKeys.Precache, 0);
        SetReady(false);
        // The roulette's cashback is cancelled too, so the next video pays what it is asked for.
        if (WheelScript.wheelScript is { } roulette) roulette.rewvid = false;
        if (FortuneWheel.fortuneWheel is { } wheel)
        {
            wheel.isSpin = false;
            wheel.spinbut.Hide();
            wheel.spinblock.Show();
        }
        // The wheel's entry offered a spin paid by the video that is gone: it waits for the next one now.
        if (Owner.isfortune) Owner.StartCheckFortune();
        CaseScript.cs?.CLoseAll(); // no case view has been opened in this run
    }

    /// <summary>The case's preview stays up behind the video of a free opening.</summary>
    private void OfferFreeCase(int i)
    {
        var menu = Owner;
        Store.WriteInt(StoreKeys.TempCase, i);
        var choose = casechoose.Casechoose;
        for (var j = 0; j < choose.b.Length; j++) { if (choose.b[j] is { } p) p.Active = j == i; }
        if (i is 3 or 4 or 5) choose.tempsp = menu.weaps[i];
        if (i >= 0 && i < choose.b.Length && choose.b[i] is { } panel) choose.FillPreview(panel);
        menu.opencasepan.Show();
        menu.cross.Show();
    }

    private void ShowFreeCase()
    {
        Owner.caseop.Show();
        Owner.caseslist.Hide();
    }
}
