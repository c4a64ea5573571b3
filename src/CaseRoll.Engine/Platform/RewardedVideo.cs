namespace CaseRoll.Engine;

/// <summary>What the rewarded-video service reports, on the main thread.</summary>
public interface IRewardedVideoListener
{
    void OnVideoLoaded(bool precache);
    void OnVideoLoadFailed();
    void OnVideoShown();
    void OnVideoShowFailed();
    void OnVideoClicked();
    void OnVideoFinished(double amount, string currency);
    void OnVideoClosed(bool finished);
    void OnVideoExpired();
}

/// <summary>A service that loads rewarded videos and shows them full-screen.</summary>
public interface IRewardedVideo
{
    void Setup(string appKey);
    void DisableNetwork(string name);
    bool AutoLoad { get; set; }
    void SetListener(IRewardedVideoListener? listener);
    void Load();
    bool IsLoaded { get; }
    void Show();

    /// <summary>The scene that is running now (the service draws into it and times itself by it).</summary>
    void Attach(Scene scene);
}

/// <summary>
/// Our own video service: a video "loads" after <see cref="LoadDelay"/> seconds, and showing it plays a
/// short full-screen clip drawn in the game with a countdown and a close control. Closing before the end
/// cuts it short (no reward).
/// </summary>
public sealed class InGameVideo : IRewardedVideo
{
    private IRewardedVideoListener? listener;
    private Scene? scene;
    private int loadTicket;

    public string? AppKey { get; private set; }
    public List<string> DisabledNetworks { get; } = new();
    public bool AutoLoad { get; set; } = true;
    public bool IsLoaded { get; private set; }
    public bool IsShowing => overlay is { IsDestroyed: false };

    /// <summary>Seconds from asking for a video to it being ready.</summary>
    public double LoadDelay { get; set; } = 3;

    /// <summary>Length of the clip.</summary>
    public double ClipSeconds { get; set; } = 8;

    /// <summary>Loads end in failure instead (no video to be had), so the game's handling of that can be seen.</summary>
    public bool LoadFails { get; set; }

    /// <summary>A loaded video not shown within this time expires.</summary>
    public double ExpiresAfter { get; set; } = 3600;

    /// <summary>Texts of the clip's screen (the game sets them in the player's language).</summary>
    public string Title { get; set; } = "Sponsored video";
    public string RewardIn { get; set; } = "Reward in";
    public string CloseText { get; set; } = "Close";

    private Node? overlay;

    public void Setup(string appKey) => AppKey = appKey;
    public void DisableNetwork(string name) => DisabledNetworks.Add(name);
    public void SetListener(IRewardedVideoListener? l) => listener = l;

    public void Attach(Scene s)
    {
        scene = s;
        listener = null;
        overlay = null;
        loadTicket++;
        if (!IsLoaded) return;
        // A video loaded during the previous scene stays ready for this one.
    }

    public void Load()
    {
        if (scene is null || IsLoaded) { if (IsLoaded) listener?.OnVideoLoaded(false); return; }
        var ticket = ++loadTicket;
        var s = scene;
        s.Routines.Start(async () =>
        {
            await s.Routines.Delay(LoadDelay);
            if (ticket != loadTicket || scene != s) return;
            if (LoadFails)
            {
                listener?.OnVideoLoadFailed();
                return;
            }
            IsLoaded = true;
            listener?.OnVideoLoaded(false);
            await s.Routines.Delay(ExpiresAfter);
            if (ticket != loadTicket || !IsLoaded || scene != s) return;
            IsLoaded = false;
            listener?.OnVideoExpired();
        });
    }

    public void Show()
    {
        if (scene is null || !IsLoaded || IsShowing)
        {
            listener?.OnVideoShowFailed();
            return;
        }
        IsLoaded = false;
        loadTicket++;
        overlay = VideoScreen.Build(scene, this);
        listener?.OnVideoShown();
    }

    internal void Clicked() => listener?.OnVideoClicked();

    internal void Finished() => listener?.OnVideoFinished(1, "reward");

    internal void Closed(bool finished)
    {
        overlay?.Destroy();
        overlay = null;
        listener?.OnVideoClosed(finished);
    }
}

/// <summary>A stand-in for tests: records what the game asked and fires events when the test says.</summary>
public sealed class ScriptedVideo : IRewardedVideo
{
    private IRewardedVideoListener? listener;

    public string? AppKey { get; private set; }
    public List<string> DisabledNetworks { get; } = new();
    public bool AutoLoad { get; set; } = true;
    public bool IsLoaded { get; private set; }
    public int LoadRequests { get; private set; }
    public int ShowRequests { get; private set; }
    public bool HasListener => listener != null;

    public void Setup(string appKey) => AppKey = appKey;
    public void DisableNetwork(string name) => DisabledNetworks.Add(name);
    public void SetListener(IRewardedVideoListener? l) => listener = l;
    public void Load() => LoadRequests++;
    public void Show() => ShowRequests++;
    public void Attach(Scene scene) => listener = null;

    public void RaiseLoaded() { IsLoaded = true; listener?.OnVideoLoaded(true); }
    public void RaiseLoadFailed() => listener?.OnVideoLoadFailed();
    public void RaiseShown() { IsLoaded = false; listener?.OnVideoShown(); }
    public void RaiseFinished(double amount = 1, string currency = "reward") => listener?.OnVideoFinished(amount, currency);
    public void RaiseClosed(bool finished) => listener?.OnVideoClosed(finished);
    public void RaiseExpired() { IsLoaded = false; listener?.OnVideoExpired(); }

    /// <summary>A whole video watched to its end: shown, finished, closed.</summary>
    public void WatchToEnd() { RaiseShown(); RaiseFinished(); RaiseClosed(true); }

    /// <summary>A video closed before its end.</summary>
    public void CutShort() { RaiseShown(); RaiseClosed(false); }
}
