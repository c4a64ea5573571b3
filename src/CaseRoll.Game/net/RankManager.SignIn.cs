using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>Signing in: the device is the account.</summary>
public sealed partial class RankManager
{
    public Node autpan = null!;
    public Node progressbar = null!;

    /// <summary>The start of a launch: the sign-in panel up, then signing in.</summary>
    private void BeginSignIn()
    {
        autpan.Show();
        savebtn.Hide();
        if (Platform.Device.ReachableKnown())
        {
            Aut();
            return;
        }
        // The game's own server is still starting: the sign-in panel shows meanwhile, and signing in begins with its first answer.
        progressbar.Show();
        StartRoutine(async () =>
        {
            while (!Platform.Device.ReachableKnown()) await NextFrame();
            Aut();
        });
    }

    /// <summary>Stores the upper-cased device identifier as the account key and asks the server for the save record.</summary>
    public void Aut()
    {
        progressbar.Show();
        var db = DBManager.dBManager;
        // Read first: a damaged identifier file is found (and kept aside) here, and the player hears of it below.
        var id = Platform.Device.Identifier.ToUpperInvariant();
        TellSetAside();
        if (!Platform.Device.Reachable())
        {
            db.errorpan.Show();
            return;
        }
        if (id.Length > 0 && !Device.IsAccountKey(id))
        {
            // Given on the command line: not ours to replace, and every request would be refused.
            Debug.Write($"device identifier \"{Log.Clip(id)}\" is not one the server takes (1 to 64 of A-Z, 0-9, - and _): not signing in");
            CannotSignIn("deviceIdUnusable");
            return;
        }
        if (id.Length > 0)
        {
            Store.WriteText(StoreKeys.Username, "");
            Store.WriteText(StoreKeys.GoogleId, id);
            db.Aut();
            db.progressbar.Hide();
            db.errorpan.Hide();
            MainMenu.mainMenu.NameCheck();
            return;
        }
        if (Platform.SetAside.Any(f => f.Kind == "device-id"))
        {
            CannotSignIn("deviceIdNoSignIn");
            return;
        }
        progressbar.Hide();
        if (autpan.ActiveInTree) return;
        db.errorpan.Show();
        db.progressbar.Hide();
    }

    /// <summary>
    /// The sign-in panel says why it goes no further, in place of "Connecting...", once every start step has run
    /// (<paramref name="file"/> fills a message's {file}).
    /// </summary>
    internal void CannotSignIn(string message, string file = "")
    {
        progressbar.Hide();
        StartRoutine(async () =>
        {
            await NextFrame();
            foreach (var label in LokalizationManager.lokalizationManager.connecttxt) label.Text = Say.Pick(message).Replace("{file}", file);
        });
    }

    /// <summary>Tells the player, once a run, of every damaged file of the data folder that was kept aside.</summary>
    private void TellSetAside()
    {
        var untold = Platform.SetAside.Skip(Platform.SetAsideTold).ToList();
        Platform.SetAsideTold += untold.Count;
        var lines = untold.Select(f => f.Kind switch
        {
            "store" => Say.Pick("storeSetAside"),
            "server.db" => Say.Pick("serverDbSetAside"),
            "outbox" => Say.Pick("uploadSetAside"),
            "settings" => Say.Pick("settingsSetAside"),
            "device-keys" => Say.Pick("deviceKeysSetAside").Replace("{file}", Path.GetFileName(f.MovedTo)),
            "device-id" when Platform.Device.IdentifierReplaced => Say.Pick("deviceIdReplaced").Replace("{file}", Path.GetFileName(f.MovedTo)),
            "device-id" => Say.Pick("deviceIdSetAside").Replace("{file}", Path.GetFileName(f.MovedTo)),
            _ => null,
        }).OfType<string>().ToList();
        if (lines.Count == 0) return;
        // One after another, each for a notice's time, so every one stays readable.
        StartRoutine(async () =>
        {
            foreach (var line in lines)
            {
                MainMenu.mainMenu.Notify(line);
                await Wait(MainMenu.NoticeSeconds);
            }
        });
    }
}
