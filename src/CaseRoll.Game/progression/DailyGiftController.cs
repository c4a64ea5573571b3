using System.Globalization;
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The daily task: open the server's number of cases today for the server's reward. Seven day cells show
/// the week: past days done, today's progress, days to come.
/// </summary>
public sealed class DailyGiftController : GameBehaviour
{
    /// <summary>What "Dailyrew" holds once today's reward has been paid.</summary>
    public const int RewardPaid = -1;

    public Node dailycontroller = null!;
    public List<DailyGiftItem> items = new();
    public int daytoday;
    public int CaseCount;
    public int MoneyCount;
    public bool CanUserGetGift;
    public string IZ = "";
    public Rgba nameday = Rgba.Hex("#ff8a1f");
    public Label InfoCase = null!;

    protected override void OnWake()
    {
        items = dailycontroller.Children.Select(c => c.Get<DailyGiftItem>()).OfType<DailyGiftItem>().ToList();
        StartRoutine(GetDayNowexp);
    }

    /// <summary>Fetches only the day number.</summary>
    public async Task GetDayNowexp()
    {
        if (await Number(ServerLink.Day) is { } day) daytoday = day;
    }

    /// <summary>How often the day, the reward and the target are asked again while the game runs (the server may change them, and the day turns).</summary>
    public static readonly TimeSpan RefreshEvery = TimeSpan.FromMinutes(10);

    /// <summary>When the chain is next asked again, by this device's clock; null until it has first run.</summary>
    public DateTime? RefreshAt { get; private set; }

    /// <summary>Starts the chain (at each load of a record, and when its refresh is due).</summary>
    public void StartGetDayNow()
    {
        RefreshAt = Platform.Device.Now + RefreshEvery;
        StartRoutine(GetDayNow);
    }

    protected override void OnFrame()
    {
        if (RefreshAt is { } at && Platform.Device.Now >= at) StartGetDayNow();
    }

    /// <summary>The chain day → reward → cases → redraw.</summary>
    public async Task GetDayNow()
    {
        if (await Number(ServerLink.Day) is not { } day) return;
        daytoday = day;
        if (await Number(ServerLink.DailyMoney) is not { } money) return;
        MoneyCount = money;
        if (await Number(ServerLink.DailyCases) is not { } cases) return;
        CaseCount = cases;
        InfoCase.Text = Say.Pick("dailyInfoStart") + MainMenu.Num(CaseCount) + Say.Pick("dailyInfoEnd");
        SetInfos();
    }

    /// <summary>A case was counted: pays the task once its target is reached.</summary>
    public void CheckRew()
    {
        // Before the server has named a target there is no task to complete.
        if (CaseCount > 0 && Store.ReadInt(StoreKeys.Dailyrew) >= CaseCount)
        {
            Store.WriteInt(StoreKeys.Dailyrew, RewardPaid);
            Wallet.Credit(MoneyCount);
            MainMenu.mainMenu.notetxt2.Text = Say.Pick("dailyDone") + MainMenu.Num(MoneyCount) + "!";
            MainMenu.mainMenu.NoteAppLvl();
            CanUserGetGift = true;
            SaveLoad.saveload.Saving();
        }
        SetInfos();
    }

    /// <summary>Redraws the seven cells.</summary>
    public void SetInfos()
    {
        IZ = Say.Pick("dailyOf");
        foreach (var cell in items)
        {
            cell.giftInfo.Text = "+" + MainMenu.Num(MoneyCount);
            int status;
            if (cell.id == daytoday)
            {
                if (Store.ReadInt(StoreKeys.Olday) != daytoday && Store.ReadInt(StoreKeys.Dailyrew) == RewardPaid && !CanUserGetGift)
                {
                    Store.WriteInt(StoreKeys.Dailyrew, 0);
                    Debug.Write("nekek");
                }
                if (Store.ReadInt(StoreKeys.Dailyrew) == RewardPaid)
                {
                    status = 2;
                }
                else
                {
                    status = 1;
                    var progress = Math.Max(0, Store.ReadInt(StoreKeys.Dailyrew));
                    cell.day.Color = nameday;
                    cell.progress.FillAmount = CaseCount > 0 ? 1f / CaseCount * progress : 0;
                    cell.numberof.Text = MainMenu.Num(progress) + IZ + MainMenu.Num(CaseCount);
                }
            }
            else if (cell.id < daytoday)
            {
                status = 2;
            }
            else
            {
                var reward = Store.ReadInt(StoreKeys.Dailyrew);
                status = cell.id == Store.ReadInt(StoreKeys.Olday) && (reward >= CaseCount || reward == RewardPaid) ? 2 : 0;
            }
            cell.SetInfo(this, status);
        }
    }

    private async Task<int?> Number(string path)
    {
        var reply = await Game.Server.Get(path);
        if (reply.Failed)
        {
            Debug.Write(ServerLink.FailureLine + reply.Error);
            return null;
        }
        return int.TryParse(reply.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;
    }
}

/// <summary>One day cell of the daily task panel.</summary>
public sealed class DailyGiftItem : GameBehaviour
{
    public DailyGiftController? controller;
    public int id;
    public Label day = null!, numberof = null!, giftInfo = null!;
    public Image progress = null!;
    public Node GiftedPanel = null!, GiftedImage = null!, CurrentDay = null!;

    protected override void OnWake() => CurrentDay.Hide();

    public void SetInfo(DailyGiftController owner, int status)
    {
        controller = owner;
        GiftedPanel.Active = status == 2;
        GiftedImage.Active = status == 2;
        CurrentDay.Active = status == 1;
        numberof.Node.Active = status == 1;
        progress.Node.Active = status == 1;
    }
}
