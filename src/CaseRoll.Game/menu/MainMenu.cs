using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The menu screen: its panels and widgets, the profile figures, the notices and the picture tables the
/// other controllers read. The fields and handlers stay here, where the scene and scripts find them; the
/// video offer, the fortune entry, the promo entry, the tabs, the notices and the version check are features that own
/// their state and rules.
/// </summary>
public sealed partial class MainMenu : GameBehaviour
{
    public static MainMenu mainMenu = null!;

    private readonly VideoOffer video;
    private readonly FortuneEntry fortuneEntry;
    private readonly PromoEntry promoEntry;
    private readonly MenuTabs tabs;
    private readonly Notices notices;
    private readonly VersionCheck versionCheck;

    public MainMenu()
    {
        video = new VideoOffer(this);
        fortuneEntry = new FortuneEntry(this);
        promoEntry = new PromoEntry(this);
        tabs = new MenuTabs(this);
        notices = new Notices(this);
        versionCheck = new VersionCheck(this);
    }

    // Picture tables.
    public IReadOnlyList<Picture> shopSprite = Array.Empty<Picture>();
    public IReadOnlyList<Picture> smokes = Array.Empty<Picture>();
    /// <summary>The preview pictures of each case, by case number (0 to 25).</summary>
    public List<Picture>[] weaps = Enumerable.Range(0, 26).Select(_ => new List<Picture>()).ToArray();

    // Profile.
    public Label versionapp = null!;
    public TextField IF = null!;
    public Label playername = null!, playername2 = null!;
    public Label moneytxt = null!, MoneyCount = null!, CaseCount = null!, WeapCount = null!, roulettetxt = null!;

    // Panels.
    public Node inventorypanel = null!, upinv = null!, profilepanel = null!, policy = null!, dailypan = null!, noverspan = null!, blockimage = null!;
    public Node shop = null!;
    /// <summary>The container of the shop's cards.</summary>
    public Node Content = null!;

    // Tab icons with their normal and pressed pictures, and the marker line of each tab.
    public Image profileim = null!, caseim = null!, inventim = null!, tradeimg = null!, chatimg = null!, settimg = null!;
    public Picture? profilesp, profilesppres, casesp, casesppres, inventsp, inventsppres, tradesp, tradepres, chatsp, chatpres, settimgsp, settimgsppres;
    public Node lineprof = null!, linecase = null!, lineinv = null!, linetrade = null!, linechat = null!, lineset = null!;

    // Panels of the tabs.
    public Node casepan = null!, upcase = null!, tradepan = null!, chatpan = null!, settingspan = null!, contrpan = null!;
    public Node shoppanel = null!, opencasepan = null!, casedrop = null!, casefinal = null!, medalpan = null!;

    // Sub-tab markers and the coin display.
    public Image InvAct = null!, CaseAct = null!, ContrAct = null!, ShopAct = null!;
    public Picture? Active, Noactive;
    public Node MoneyFrame = null!, moneyim = null!, moneytext = null!;

    // The cases list and the preview put up behind a free opening's video.
    public Node caseop = null!, caseslist = null!, cross = null!;

    // Promo codes.
    public Node progbar = null!, sendpromo = null!, inputpromooj = null!, vvestpromo = null!;
    public TextField inputpromo = null!;
    public List<promolist> promo { get => promoEntry.Used; set => promoEntry.Used = value; }

    // Player identifier: four reveal buttons and their holders.
    public Node myidbut = null!, myidbut2 = null!, myidbut3 = null!, myidbut4 = null!;
    public Node myid = null!, myid2 = null!, myid3 = null!, myid4 = null!;
    public TextField myidinput = null!, myidinput2 = null!, myidinput3 = null!, myidinput4 = null!;

    // Rating prompt.
    public Node fivestar = null!, zvocenitbtn = null!, zvconteiner = null!;
    public Picture? zvact, zvnonact;
    public bool pozhe;

    // Rewarded videos: the three buttons and their countdowns.
    public Node rewardbut1 = null!, rewardbut2 = null!, rewardbut3 = null!;
    public Label timeto1 = null!, timeto2 = null!, timeto3 = null!;
    /// <summary>Length of the free video opening's next cool-down, seconds.</summary>
    public float timer { get => video.Timer; set => video.Timer = value; }
    public DateTime timerEnd { get => video.TimerEnd; set => video.TimerEnd = value; }
    public bool readyvid { get => video.Ready; set => video.Ready = value; }

    // The fortune wheel's entry.
    public Node fortune = null!, fortunebut = null!, fortunebut2 = null!;
    public Label fortunebut2txt = null!;
    public bool isfortune { get => fortuneEntry.Offered; set => fortuneEntry.Offered = value; }
    public DateTime? fortuneRecheckAt { get => fortuneEntry.RecheckAt; set => fortuneEntry.RecheckAt = value; }
    public bool fortuneChecked { get => fortuneEntry.Checked; set => fortuneEntry.Checked = value; }

    // Notices.
    public Node Note = null!, Notelvl = null!, noteVideo = null!;
    public Label notetxt = null!, notetxt2 = null!;

    protected override void OnWake()
    {
        Store.Clear();
        policy.Hide();
        dailypan.Hide();
        StartRoutine(GetVer);
        Store.WriteInt(StoreKeys.Cache2, 0);
        mainMenu = Publish(this, () => mainMenu = null!);
        Scene!.TargetFrameRate = 100;
        progbar.Hide();
        smokes = Platform.Pictures.Folder("Smokes/");
        versionapp.Text = Platform.Device.Version;
        shopSprite = Platform.Pictures.Folder("Sprites/");
        sendpromo.Hide();
        inputpromooj.Hide();
        shop.Show();
        // The shop's cards must exist before any other controller starts.
        if (Content.Children.Count <= 1) Scene.Root.GetBelow<Knifeshop>()?.StartNow();
    }

    protected override void OnStart()
    {
        myidbut.Show();
        myid.Hide();
        Store.WriteInt(StoreKeys.GoToTimer, 0);
        NameCheck();
        fivestar.Hide();
        zvocenitbtn.Hide();
        Store.WriteText(StoreKeys.LastRewardAd, Device.FormatTime(Platform.Device.Now));
        ShowRewardButtons(false);
        video.StartCheck();
        tabs.FirstState();
        inventorypanel.Show();
        inventorypanel.Scale = Vec2.Zero;
        profilepanel.Show();
        UpdateProfile();
    }

    protected override void OnFrame() => video.Frame();

    internal void ShowRewardButtons(bool shown)
    {
        rewardbut1.Active = rewardbut2.Active = rewardbut3.Active = shown;
    }
}
