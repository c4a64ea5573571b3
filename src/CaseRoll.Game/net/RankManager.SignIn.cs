using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>Signing in: the device is the account.</summary>
public sealed partial class RankManager
{
    public Node autpan = null!;
    public Node progressbar = null!;

    protected override void OnStart()
    {
        autpan.Show();
        savebtn.Hide();
        Aut();
    }

    /// <summary>Stores the upper-cased device identifier as the account key and asks the server for the save record.</summary>
    public void Aut()
    {
        progressbar.Show();
        var db = DBManager.dBManager;
        if (!Platform.Device.Reachable())
        {
            db.errorpan.Show();
            return;
        }
        var id = Platform.Device.Identifier.ToUpperInvariant();
        if (id.Length > 0)
        {
            Store.WriteText("username", "");
            Store.WriteText("googleid", id);
            db.Aut();
            db.progressbar.Hide();
            db.errorpan.Hide();
            MainMenu.mainMenu.NameCheck();
            return;
        }
        progressbar.Hide();
        if (autpan.ActiveInTree) return;
        db.errorpan.Show();
        db.progressbar.Hide();
    }
}
