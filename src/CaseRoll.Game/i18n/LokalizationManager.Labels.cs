using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>Every localised label of the menu, named by its label key.</summary>
public sealed partial class LokalizationManager
{
    // Menu tabs and profile.
    public Label shopbut = null!, casebut = null!, invbut = null!, contrbut = null!, contrbutfake = null!;
    public Label numberofcase = null!, weapininv = null!, mymoney = null!, medalbut = null!, leader = null!, achiv = null!;

    // Name entry.
    public Label setnamepanrew = null!, savebtnname = null!;

    // Settings.
    public Label sound = null!, On = null!, Off = null!, On2 = null!, Off2 = null!, language = null!, dropcur = null!, like = null!, anothergame = null!;

    // Inventory and shop filters.
    public Label showonly1 = null!, showonly2 = null!, dropdlabel1 = null!, dropdlabel2 = null!, showall1 = null!, showall2 = null!, search1 = null!, search2 = null!;

    // Cases and drops.
    public List<Label> cases = new(), caseopen = new();
    public Label thisguncase = null!, Sure = null!, Yea = null!, No = null!, savebut = null!, sellbut = null!, sellfake = null!, okbut = null!;

    // Contracts.
    public Label contrinfo = null!, contrinfo2 = null!, obmenbut = null!, contrcong = null!;

    // Mini-games and the roulette total.
    public Label rollopis = null!, rouletkakol = null!, watchandroll = null!;

    // Daily tasks.
    public List<Label> daylitask = new(), dayweek = new();

    // Medals.
    public Label medalinfo = null!, bronzmed = null!, silvermed = null!, goldmed = null!, platmed = null!, brillmed = null!;

    // Rating prompt.
    public Label ocenitepr = null!, textfivest = null!, ocenitbtn = null!, pozhe = null!;

    // Rewarded video.
    public List<Label> notevid = new(), free = new();

    // Promo codes.
    public Label vvodbut = null!, sendbut = null!, sendbut2 = null!;

    // Connection, sign-in and version.
    public List<Label> connecttxt = new();
    public Label errorinfo = null!, errorbut = null!, textgoogle = null!, updatevers = null!, updatebut = null!;

    /// <summary>Written by no language: keeps the scene's text.</summary>
    public Label totalstat = null!;
}
