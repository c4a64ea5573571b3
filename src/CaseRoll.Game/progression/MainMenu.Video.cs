using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The rewarded-video cool-down and readiness.</summary>
public sealed partial class MainMenu : IRewardedVideoListener
{
    /// <summary>Sets up the rewarded-video service once the save record has arrived.</summary>
    public void AdsInit()
    {
        var video = Platform.Video;
        foreach (var network in Game.Settings.AdsDisabledNetworks) video.DisableNetwork(network);
        video.AutoLoad = false;
        video.Setup(Game.Settings.AdsKey);
        video.SetListener(this);
    }

    /// <summary>Starts the video readiness routine (after a drop, a won game, a contract).</summary>
    public void StartVideoCheck() => StartRoutine(RewardedVideoBut);

    /// <summary>The video readiness routine: shows or hides the reward buttons by the time since the last video.</summary>
    public async Task RewardedVideoBut()
    {
        await Wait(0.1);
        if (Store.Contains("LastRewardAd") && Device.TryParseTime(Store.ReadText("LastRewardAd"), out var last))
        {
            var minutes = (Platform.Device.Now - last).Minutes;
            if (minutes > 1)
            {
                if (Store.ReadInt("cache2") == 1 && Store.ReadInt("precache") == 1) SetVideoReady(true);
            }
            else
            {
                SetVideoReady(false);
            }
            return;
        }
        Store.WriteText("LastRewardAd", Device.FormatTime(Platform.Device.Now));
        StartCooldown();
        SetVideoReady(false);
    }

    /// <summary>Shows a rewarded video for a free opening of case <paramref name="i"/>, or (55) for the roulette's cashback or the fortune wheel.</summary>
    public void RewardVideo(int i)
    {
        if (i != 55) OfferFreeCase(i);
        Store.WriteInt("cache2", 0);
        Platform.Video.Show();
        StartCooldown();
        if (i != 55) ShowFreeCase();
    }

    /// <summary>Records that a free opening started.</summary>
    public void TempTime()
    {
        Store.WriteText("LastRewardAd", Device.FormatTime(Platform.Device.Now));
        StartCooldown();
        SetVideoReady(false);
    }

    /// <summary>A new cool-down: the countdown ends after <see cref="timer"/> seconds, and the next one is 90.</summary>
    public void StartCooldown()
    {
        timerEnd = Platform.Device.Now.AddSeconds(timer);
        timer = 90;
    }

    private void SetVideoReady(bool ready)
    {
        ShowRewardButtons(ready);
        readyvid = ready;
    }

    protected override void OnFrame()
    {
        if (Store.ReadInt("GoToTimer") != 1) return;
        if (Store.ReadInt("precache") == 1)
        {
            SetVideoReady(true);
            return;
        }
        moneytxt.Text = Num(Store.ReadInt("Coins"));
        var left = timerEnd - Platform.Device.Now;
        if (left.TotalSeconds <= 70 && Store.ReadInt("cache2") != 1)
        {
            Platform.Video.Load();
            Store.WriteInt("cache2", 1);
        }
        string text;
        if (left <= TimeSpan.Zero) text = Say.RussianOrSystem("videoWaiting");
        else text = Say.Pick("freeOpenPrefix") + $"{left.Minutes:00}:{left.Seconds:00}";
        timeto1.Text = timeto2.Text = timeto3.Text = text;
    }

    public void OnVideoLoaded(bool precache)
    {
        if (Store.ReadInt("precache") == 1) return;
        NoteVideo();
        Store.WriteInt("precache", 1);
    }

    /// <summary>A video watched to its end grants what it was asked for: a free case, the roulette's cashback or a wheel spin.</summary>
    public void OnVideoFinished(double amount, string currency)
    {
        var roulette = WheelScript.wheelScript;
        var wheel = FortuneWheel.fortuneWheel;
        if (roulette is not { rewvid: true } && casepan.ActiveInTree)
        {
            CaseScript.cs.caseBttnRew(Store.ReadInt("TempCase"));
            Store.WriteInt("precache", 0);
            StartCooldown();
            readyvid = false;
        }
        else if (roulette is { rewvid: true })
        {
            Store.WriteInt("Coins", Store.ReadInt("Coins") + roulette.rewardcash);
            SaveLoad.saveload.Saving();
            StartCooldown();
            Store.WriteInt("precache", 0);
            SetVideoReady(false);
            roulette.CoinsChanged();
        }
        else if (isfortune && !casepan.ActiveInTree && wheel != null)
        {
            wheel.isSpin = true;
            wheel.spinbut.Hide();
            StartCooldown();
            Store.WriteInt("precache", 0);
            SetVideoReady(false);
            isfortune = false;
        }
        if (roulette != null) roulette.rewvid = false;
    }

    /// <summary>A video cut short grants nothing and cancels what waited for it.</summary>
    public void OnVideoClosed(bool finished)
    {
        if (finished) return;
        StartCooldown();
        Store.WriteInt("cache2", 0);
        Store.WriteInt("precache", 0);
        SetVideoReady(false);
        // The roulette's cashback is cancelled too, so the next video pays what it is asked for.
        if (WheelScript.wheelScript is { } roulette) roulette.rewvid = false;
        if (FortuneWheel.fortuneWheel is { } wheel)
        {
            wheel.isSpin = false;
            wheel.spinbut.Hide();
            wheel.spinblock.Show();
        }
        // The wheel's entry offered a spin paid by the video that is gone: it waits for the next one now.
        if (isfortune) StartCheckFortune();
        CaseScript.cs?.CLoseAll(); // no case view has been opened in this run
    }

    // The other events of the service change nothing.
    public void OnVideoLoadFailed() { }
    public void OnVideoShown() { }
    public void OnVideoShowFailed() { }
    public void OnVideoClicked() { }
    public void OnVideoExpired() { }
}
