using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The fortune wheel: a spin every three hours, paid by a rewarded video, for coins or an item.</summary>
public sealed partial class FortuneWheel : GameBehaviour
{
    public static FortuneWheel? fortuneWheel;

    /// <summary>Degrees per second; falls by one on every fixed step of a spin.</summary>
    public float speed;
    public bool isSpin;

    /// <summary>The wheel, the inner ring that turns the other way, and the fixed pointer.</summary>
    public Node roulette = null!, vnutobod = null!;
    public Image Pointerimg = null!;

    public Node spinbut = null!, spinblock = null!, blockimage = null!;

    /// <summary>What the wheel waits for, where the spin button stands while no spin is due.</summary>
    public Node spinwait = null!;
    public Label spinwaittxt = null!;

    /// <summary>A spin has ended and the server's time of it has not answered yet.</summary>
    public bool spinTimePending;

    /// <summary>The six item pictures, on their sectors.</summary>
    public Image purple1im = null!, purple2im = null!, pink1im = null!, pink2im = null!, redim = null!, superredim = null!;

    /// <summary>Candidate pictures for each kind of item sector.</summary>
    public List<Picture> purplesp = new(), pinksp = new(), redsp = new(), superredsp = new();

    public Rgba purple, pink, red, yellow, superred;

    public Label winlose = null!, whatwin = null!, yellow1txt = null!, yellow2txt = null!;

    /// <summary>The last prize as a picture (an item's, or the coin) with an item's name; a question mark before the first.</summary>
    public Image prizeim = null!;
    public Label prizename = null!, prizehint = null!;
    public Picture? coinPicture;

    /// <summary>The wheel turned in the fixed step now ending (the pointer ticks only on a turning wheel).</summary>
    public bool turnedThisStep;

    protected override void OnStart()
    {
        whatwin.Text = "";
        winlose.Text = "GOOD LUCK";
        ShowPrize(null, "");
        // The pictures stay until the next launch.
        Choose(purple1im, purplesp);
        Choose(purple2im, purplesp);
        Choose(pink1im, pinksp);
        Choose(pink2im, pinksp);
        Choose(redim, redsp);
        Choose(superredim, superredsp);
        fortuneWheel = Publish(this, () => fortuneWheel = null);
    }

    private void Choose(Image image, List<Picture> candidates)
    {
        if (candidates.Count > 0) image.Picture = candidates[Game.Random.Next(0, candidates.Count)];
    }

    /// <summary>The spin button: asks for the video and draws the speed; the wheel turns once the video has been watched.</summary>
    public void Spin()
    {
        // Without a spin due (three hours and a loaded video), a video would be watched for nothing.
        if (!MainMenu.mainMenu.isfortune)
        {
            MainMenu.mainMenu.StartCheckFortune();
            return;
        }
        MainMenu.mainMenu.RewardVideo(VideoOffer.NoCase);
        var first = Game.Random.Next(0, 1000);
        var second = Game.Random.Next(0, 6);
        var (low, high) = SpeedRange(first, second);
        // Both ends of the range can come up.
        var t = Game.Random.Next(0, 1_000_001) / 1_000_000f;
        speed = low * (1 - t) + high * t;
    }

    /// <summary>Sets the wheel turning, as a video watched to its end does.</summary>
    public void StartSpinning()
    {
        isSpin = true;
        spinbut.Hide();
    }

    protected override void OnFrame() => Offer();

    /// <summary>
    /// The spin button only while a spin is due and its video is loaded (pressed otherwise it would do nothing);
    /// at rest without one, the entry's waiting text stands in its place.
    /// </summary>
    public void Offer()
    {
        if (isSpin)
        {
            spinwait.Active = false;
            return;
        }
        var menu = MainMenu.mainMenu;
        var due = menu.isfortune && Store.ReadInt(StoreKeys.Precache) != 0;
        spinbut.Active = due;
        spinwait.Active = !due;
        if (due) return;
        var text = Say.Extra(WaitingPanelText(menu));
        if (spinwaittxt.Text != text) spinwaittxt.Text = text;
    }

    /// <summary>
    /// The entry's waiting texts exist in English and Russian only; the panel says the same in the player's own
    /// language, so it names the entry's text by the message it shows.
    /// </summary>
    private string WaitingPanelText(MainMenu menu)
    {
        if (!menu.fortunebut2.Active) return "spinWaitVideo";
        var shown = menu.fortunebut2txt.Text;
        foreach (var (entry, panel) in WaitingTexts)
            if (Say.RussianOrSystem(entry) == shown) return panel;
        return "spinWaitVideo";
    }

    private static readonly (string Entry, string Panel)[] WaitingTexts =
    {
        ("wheelWaitVideo", "spinWaitVideo"), ("wheelNextChance3h", "spinWait3h"),
        ("wheelNextChance2h", "spinWait2h"), ("wheelNextChance1h", "spinWait1h"),
    };

    protected override void OnFixedStep()
    {
        turnedThisStep = isSpin;
        if (isSpin)
        {
            var turn = speed * Scene.FixedStep;
            roulette.Rotation = Wrap(roulette.Rotation + turn);
            vnutobod.Rotation = Wrap(vnutobod.Rotation - turn);
            Pointerimg.Color = ColourOf(SectorAt(roulette.Rotation));
            Stop();
        }
        if (isSpin && !spinblock.Active)
        {
            whatwin.Text = "";
            ShowPrize(null, "");
            spinblock.Show();
        }
        else if (!isSpin && spinblock.Active)
        {
            spinblock.Hide();
        }
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360;
        return degrees < 0 ? degrees + 360 : degrees;
    }

    private void Stop()
    {
        speed -= 1;
        if (speed > 0) return;
        winlose.Text = "YOU WON";
        speed = 0;
        // Keeping an item reloads the save, which looks at the wheel again: it must count from this spin.
        spinTimePending = true;
        Pay(SectorAt(roulette.Rotation));
        StartRoutine(CheckFortune);
        var menu = MainMenu.mainMenu;
        menu.fortunebut.Hide();
        menu.fortunebut2.Show();
        menu.fortunebut2txt.Text = Say.RussianOrSystem("wheelNextChance3h");
        isSpin = false;
        ButtonsAudio.buttonsAudio.winrouletka();
        spinbut.Show();
        Offer();
    }

    private void Pay(string sector)
    {
        if (sector is "yellow1" or "yellow2")
        {
            Wallet.Credit(1000);
            whatwin.Text = Say.RussianOrSystem("wheelWon1000");
            ShowPrize(coinPicture, "");
            SaveLoad.saveload.Saving();
            return;
        }
        var picture = ImageOf(sector).Picture;
        if (picture is null) return;
        var item = Game.Content.Catalogue.FirstOrDefault(k => k.SpriteName == picture.Name);
        ShowPrize(picture, item?.weapName ?? "");
        if (item != null && Rarity.Of(item.type) is { } tier) prizename.Color = tier.Color;
        SaveWeapon.saveWeapon.SavingWeap2(picture, false);
    }

    private void ShowPrize(Picture? picture, string name)
    {
        prizeim.Picture = picture;
        prizeim.Node.Active = picture != null;
        prizehint.Node.Active = picture is null;
        prizename.Text = name;
    }

    /// <summary>The item picture shown on an item sector.</summary>
    public Image ImageOf(string sector) => sector switch
    {
        "superred" => superredim,
        "purple1" => purple1im,
        "pink1" => pink1im,
        "red" => redim,
        "purple2" => purple2im,
        "pink2" => pink2im,
        _ => throw new ArgumentException($"'{sector}' holds no item", nameof(sector)),
    };

    private Rgba ColourOf(string sector) => sector switch
    {
        "yellow1" or "yellow2" => yellow,
        "superred" => superred,
        "purple1" or "purple2" => purple,
        "pink1" or "pink2" => pink,
        _ => red,
    };

    /// <summary>Keeps the server's time of this spin, from which the next three hours count.</summary>
    public async Task CheckFortune()
    {
        var reply = await Game.Server.Get(ServerLink.Time);
        spinTimePending = false;
        if (reply.Failed) return;
        Store.WriteText(StoreKeys.FortuneTime, reply.Text);
        SaveLoad.saveload.Saving();
    }
}
