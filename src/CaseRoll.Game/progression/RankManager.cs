using System.Globalization;
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// Ranks and experience: one rank step per call when "Exp" covers the step's cost, with the rank-up
/// notice, the icon and the achievement; the progress bar every frame. Also signs in and runs the name entry.
/// </summary>
public sealed partial class RankManager : GameBehaviour
{
    public static RankManager rankManager = null!;

    /// <summary>Rank names, by rank 1 to 18.</summary>
    public static readonly string[] Names =
    {
        "", "Bronze 1", "Bronze 2", "Bronze 3", "Bronze 4", "Silver 1", "Silver 2", "Silver 3", "Silver 4",
        "Gold 1", "Gold 2", "Gold 3", "Gold 4", "Master 1", "Master 2", "Master 3", "Platinum 1", "Platinum 2", "Diamond",
    };

    /// <summary>The experience the step from a rank (1 to 17) to the next one costs.</summary>
    public static int StepCost(int rank) => rank == 17 ? 100000 : 1000 * rank;

    public Image rankim = null!;
    public Image progressim = null!;
    public Label rank = null!;
    public Label process = null!;
    public IReadOnlyList<Picture> ranks = Array.Empty<Picture>();
    public int raznica;

    /// <summary>The seventeen achievement identifiers: achiv[k - 1] is for reaching rank k + 1.</summary>
    public IReadOnlyList<string> achiv = Array.Empty<string>();

    protected override void OnWake()
    {
        rankManager = Publish(this, () => rankManager = null!);
        ranks = Platform.Pictures.Folder("RanksIco/");
        progressbar.Hide();
        achiv = Game.Settings.Achievements;
        for (var k = 0; k < achiv.Count; k++) Platform.Services.Define(achiv[k], Names[k + 2]);
    }

    protected override void OnStart() => BeginSignIn();

    /// <summary>Takes at most one rank step if the experience covers it.</summary>
    public void Levels()
    {
        if (Store.ReadInt(StoreKeys.Rank) == 0) Store.WriteInt(StoreKeys.Rank, 1);
        var current = Store.ReadInt(StoreKeys.Rank);
        var exp = Store.ReadInt(StoreKeys.Exp);
        if (current is < 1 or > 17 || exp < StepCost(current))
        {
            UpdateName();
            return;
        }
        raznica = exp - StepCost(current);
        var next = current + 1;
        Store.WriteInt(StoreKeys.Rank, next);
        Store.WriteInt(StoreKeys.Exp, raznica);
        SetIcon(next);
        NoteRank();
        if (next - 2 < achiv.Count) GetTheAchiv(achiv[next - 2]);
        UpdateName();
    }

    /// <summary>Puts the icon of a rank into the rank image (a missing icon leaves the previous one).</summary>
    public void SetIcon(int rankNumber)
    {
        var name = rankNumber.ToString(CultureInfo.InvariantCulture);
        foreach (var p in ranks)
            if (p.Name == name) rankim.Picture = p;
    }

    public void UpdateName()
    {
        var r = Store.ReadInt(StoreKeys.Rank);
        if (r is >= 1 and <= 18) rank.Text = Names[r];
    }

    public void NoteRank()
    {
        UpdateName();
        MainMenu.mainMenu.notetxt2.Text = Say.Pick("rankUp") + rank.Text + "!";
        MainMenu.mainMenu.NoteAppLvl();
    }

    public void GetTheAchiv(string id) => Platform.Services.ReportProgress(id, 100.0, ok =>
    {
        if (ok) Debug.Write("Получено достижение: " + id);
    });

    /// <summary>Opens the achievements screen; without a connection or sign-in, says so.</summary>
    public void AchivBut()
    {
        AchievementsPanel.achievementsPanel?.Open();
        if (Platform.Device.Reachable() && Platform.Services.SignedIn) return;
        ButtonsAudio.buttonsAudio.SoundError();
        MainMenu.mainMenu.Notify(Say.Pick("noGameServices"));
    }

    protected override void OnFrame()
    {
        var r = Store.ReadInt(StoreKeys.Rank);
        var exp = Store.ReadInt(StoreKeys.Exp);
        float fill;
        if (r == 0) fill = 0;
        else if (r == 17) fill = exp * 0.00001f;
        else fill = 0.001f / r * exp;
        fill = Math.Clamp(fill, 0f, 1f);
        progressim.FillAmount = fill;
        process.Text = Percent(fill);
    }

    /// <summary>A fill amount as a percentage, two places, halves to even, shortest form: "37.5%", "100%".</summary>
    public static string Percent(float fill) =>
        Math.Round((decimal)fill * 100m, 2, MidpointRounding.ToEven).ToString("0.##", CultureInfo.InvariantCulture) + "%";
}
