using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The menu screen: its panels, the profile figures, the notices, the tabs, the version check and the
/// picture tables the other controllers read.
/// </summary>
public sealed partial class MainMenu : GameBehaviour
{
    public static MainMenu mainMenu = null!;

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

    // The free video opening's countdown.
    public float timer = 90;
    public DateTime timerEnd;

    // Panels.
    public Node inventorypanel = null!, upinv = null!, profilepanel = null!, policy = null!, dailypan = null!, noverspan = null!, blockimage = null!;
    public Node shop = null!;
    /// <summary>The container of the shop's cards.</summary>
    public Node Content = null!;

    // Promo codes.
    public Node progbar = null!, sendpromo = null!, inputpromooj = null!, vvestpromo = null!;
    public TextField inputpromo = null!;
    public List<promolist> promo = new();

    // Player identifier: four reveal buttons and their holders.
    public Node myidbut = null!, myidbut2 = null!, myidbut3 = null!, myidbut4 = null!;
    public Node myid = null!, myid2 = null!, myid3 = null!, myid4 = null!;
    public TextField myidinput = null!, myidinput2 = null!, myidinput3 = null!, myidinput4 = null!;

    // Rating prompt.
    public Node fivestar = null!, zvocenitbtn = null!, zvconteiner = null!;
    public Picture? zvact, zvnonact;
    public bool pozhe;

    // Rewarded videos.
    public Node rewardbut1 = null!, rewardbut2 = null!, rewardbut3 = null!;
    public Label timeto1 = null!, timeto2 = null!, timeto3 = null!;
    public bool readyvid;
    public bool isfortune;

    // Notices.
    public Node Note = null!, Notelvl = null!, noteVideo = null!;
    public Label notetxt = null!, notetxt2 = null!;

    protected override void OnWake()
    {
        Store.Clear();
        policy.Hide();
        dailypan.Hide();
        StartRoutine(GetVer);
        Store.WriteInt("cache2", 0);
        mainMenu = this;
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
        Store.WriteInt("GoToTimer", 0);
        NameCheck();
        fivestar.Hide();
        zvocenitbtn.Hide();
        Store.WriteText("LastRewardAd", Device.FormatTime(Platform.Device.Now));
        ShowRewardButtons(false);
        StartRoutine(RewardedVideoBut);
        FirstState();
        inventorypanel.Show();
        inventorypanel.Scale = Vec2.Zero;
        profilepanel.Show();
        UpdateProfile();
    }

    private void ShowRewardButtons(bool shown)
    {
        rewardbut1.Active = rewardbut2.Active = rewardbut3.Active = shown;
    }
}
