using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The game server's request paths, and sending them to the configured base address.</summary>
public sealed class ServerLink
{
    public const string Register = "/db/regcase4.php";
    public const string Fetch = "/db/lognew4.php";
    public const string Upload = "/db/getdata7.php";
    public const string Version = "/db/version5.php";
    public const string Time = "/db/time.php";
    public const string Day = "/db/day.php";
    public const string DailyMoney = "/db/dailymoney3.php";
    public const string DailyCases = "/db/dailycase3.php";
    public const string Promo = "/db/getdata8.php";
    public const string CampaignNumber = "/db/reklgame/reklvklzint.php";
    public const string CampaignLink = "/db/reklgame/urlzint.php";
    public const string CampaignPicture = "/db/reklgame/zintimage.png";

    /// <summary>Written before the failure text of any failed request.</summary>
    public const string FailureLine = "Ошибка";

    private readonly WebLink web;
    private readonly string baseAddress;

    public ServerLink(WebLink web, string baseAddress, string probe)
    {
        this.web = web;
        this.baseAddress = baseAddress.TrimEnd('/');
        ProbeAddress = probe;
    }

    public string ProbeAddress { get; }

    public WebCall Get(string path) => web.Get(baseAddress + path);

    public WebCall Post(string path, params (string Name, string Value)[] fields) => web.PostForm(baseAddress + path, fields);

    /// <summary>The connectivity probe: any reply without failure means the network works.</summary>
    public WebCall Probe() => web.Get(ProbeAddress);
}
