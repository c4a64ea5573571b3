using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The case strip: fifty cells drawn by the case's rarity odds run under the pointer and slow to a stop;
/// the cell under the pointer is the drop, then sold at once or kept.
/// </summary>
public sealed partial class CaseScript : GameBehaviour
{
    public static CaseScript cs = null!;

    public Scroll sc = null!;
    /// <summary>The strip: the container the cells go into.</summary>
    public Node sp = null!;
    /// <summary>Where the strip starts.</summary>
    public Node fakescroll = null!;
    /// <summary>The six cell templates, by rarity slot; each is tagged with its type string.</summary>
    public Node[] prefabs = new Node[6];
    public Image[] prefabsIm = new Image[6];
    public Picture?[] sec = new Picture?[6];
    /// <summary>The picture tables of the cases, by case number.</summary>
    public WScript[] ws = new WScript[26];

    public int currentCase;
    public bool opencase;

    /// <summary>The strip's run: its speed, its deceleration, its steps.</summary>
    public readonly StripRun strip = new();

    public float scrollSpeed
    {
        get => strip.Speed;
        set => strip.Speed = value;
    }

    public float velocity
    {
        get => strip.Velocity;
        set => strip.Velocity = value;
    }
    public int temp;
    public bool wasPlayed;
    public string Index = "";
    public bool wasPlayedDrop;
    public bool likegot;
    public RayHit? hit2;
    public int sellcost;
    public string nametemp = "";
    /// <summary>The drop of this opening once the strip has stopped: the entry and tier its cell carried.</summary>
    public Drop? drop;
    /// <summary>When this opening's strip came to rest (the drop history's time).</summary>
    public DateTime stoppedAt;
    /// <summary>What each case of this opening cost: its price, or 0 when a video paid for it (the drop history's "paid").</summary>
    public int paid;

    private DropHistory? history;
    /// <summary>The player's drop history in the data folder.</summary>
    public DropHistory History => history ??= new DropHistory(Platform.DataFolder);

    // The drop panel.
    public Node dropPan = null!;
    public Image finalDrop = null!, upSmoke = null!, downSmoke = null!;
    public Label weapNametxt = null!, costtxt = null!;
    public Node sellbttn = null!, savebttn = null!;
    public IReadOnlyList<Picture> smokes = Array.Empty<Picture>();

    /// <summary>The strip as a button while it runs: a click (or Space) brings it to rest at once.</summary>
    public Button stripbttn = null!;
    /// <summary>The openings of several cases at once.</summary>
    public MultiOpening several = null!;

    // Other panels.
    public Node cross = null!, leftpanblock = null!, afterstat = null!, shop = null!, blockimage = null!;
    public Node casesopen = null!, caseslist = null!, upmenu = null!, dropcase = null!;

    public SoundSource _as = null!;
    /// <summary>The tick of a passing cell, the drop, and the drop of a pink or red item.</summary>
    public Clip?[] ac = new Clip?[3];
    /// <summary>The drop panel's entrance.</summary>
    public DropReveal? reveal;

    protected override void OnStart()
    {
        sp.Position = fakescroll.Position;
        strip.Cells = sp;
        var canvas = Scene!.CanvasSize;
        strip.Pointer = new Vec2(MathF.Floor(canvas.X / 2), MathF.Floor(canvas.Y / 2));
        stripbttn.Enabled = false;
        cs = Publish(this, () => cs = null!);
        cross.Show();
        smokes = MainMenu.mainMenu.smokes;
        leftpanblock.Hide();
        _as = Node.Require<SoundSource>();
        for (var s = 0; s < prefabs.Length; s++) prefabsIm[s] = prefabs[s].Require<Image>();
    }

    protected override void OnFixedStep() => StepStrip();

    /// <summary>A paid opening of a case (the confirmation of the case list).</summary>
    public void caseBttn(int caseint)
    {
        foreach (var button in casechoose.Casechoose.opencasesbut) button.Hide();
        Pay(caseint, 1);
        CountOpening();
        Begin(caseint);
    }

    /// <summary>
    /// A paid opening of <paramref name="count"/> cases at once: the price of all in one step, each counted as an opening
    /// of its own, and a strip for each (one case opens as <see cref="caseBttn"/> does).
    /// </summary>
    public void OpenSeveral(int caseint, int count)
    {
        if (count <= 1)
        {
            caseBttn(caseint);
            return;
        }
        foreach (var button in casechoose.Casechoose.opencasesbut) button.Hide();
        Pay(caseint, count);
        for (var n = 0; n < count; n++) CountOpening();
        several.Begin(caseint, count);
    }

    private void Pay(int caseint, int count)
    {
        paid = 0;
        if (CaseOdds.Price(caseint) is not { } price) return;
        paid = price;
        Wallet.Debit(price * count);
        SaveLoad.saveload.Saving();
    }

    /// <summary>One more case opened, and one more toward the daily task while it is not done.</summary>
    private void CountOpening()
    {
        Store.WriteInt(StoreKeys.CaseCount, Store.ReadInt(StoreKeys.CaseCount) + 1);
        if (!Store.Contains(StoreKeys.Dailyrew) || Store.ReadInt(StoreKeys.Dailyrew) >= 0)
        {
            Store.WriteInt(StoreKeys.Dailyrew, Store.ReadInt(StoreKeys.Dailyrew) + 1);
            Debug.Write("PLUS ONE" + Store.ReadInt(StoreKeys.Dailyrew));
            Scene!.Find("Canvas")!.Require<DailyGiftController>().CheckRew();
        }
    }

    /// <summary>An opening paid by a rewarded video: nothing is charged or counted toward the daily task.</summary>
    public void caseBttnRew(int caseint)
    {
        foreach (var button in casechoose.Casechoose.opencasesbut) button.Hide();
        paid = 0;
        Store.WriteInt(StoreKeys.CaseCount, Store.ReadInt(StoreKeys.CaseCount) + 1);
        Begin(caseint);
        MainMenu.mainMenu.TempTime();
    }

    private void Begin(int caseint)
    {
        sp.Position = fakescroll.Position;
        opencase = true;
        temp = 0;
        Node.Show();
        afterstat.Show();
        currentCase = caseint;
        strip.Begin(StripRun.DrawVelocity(Game.Random));
        stripbttn.Enabled = true;
        simulateCase();
    }

    /// <summary>Fills the strip with fifty cells by the case's odds; each cell carries the catalogue entry it shows.</summary>
    public void simulateCase() => FillStrip(sp, currentCase);

    /// <summary>Puts fifty cells drawn by a case's odds into a strip's container.</summary>
    public void FillStrip(Node container, int caseNumber)
    {
        var table = caseNumber is >= 0 and < 26 ? ws[caseNumber] : null;
        for (var count = 0; count < 50; count++)
        {
            var slot = CaseOdds.Slot(caseNumber, Game.Random.Next(0, 1000));
            var template = prefabs[slot];
            prefabsIm[slot].Picture = sec[slot];
            var pictures = table?.ForSlot(slot) ?? Array.Empty<Picture>();
            Knifes? entry = null;
            if (pictures.Length > 0)
            {
                var picture = pictures[Game.Random.Next(0, pictures.Length)];
                template.Children[0].Require<Image>().Picture = picture;
                entry = Game.Content.EntryFor(picture.Name);
                if (entry != null) template.Children[1].Require<Label>().Text = entry.weapName;
            }
            var cell = Copier.Copy(template, container);
            cell.Rotation = 0;
            cell.Scale = Vec2.One;
            cell.Name = template.Name + count;
            var value = cell.Require<StripCell>();
            value.Entry = entry;
            value.Tier = Rarity.All[slot];
        }
    }

    /// <summary>Writes the display name of a picture (its catalogue entry's) into a text.</summary>
    public void FindText(Picture picture, Label txt)
    {
        if (Game.Content.EntryFor(picture.Name) is { } entry) txt.Text = entry.weapName;
    }
}
