namespace CaseRoll.Game;

/// <summary>
/// The version check: an installed version older than the server's current one puts up the update prompt. A newer
/// game (a server not yet upgraded, one of several behind a load balancer) is not told it is old.
/// </summary>
public sealed class VersionCheck : Feature<MainMenu>
{
    public VersionCheck(MainMenu menu) : base(menu) { }

    /// <summary>Asks the server for the current version.</summary>
    public async Task Check()
    {
        var reply = await Game.Server.Post(ServerLink.Version);
        if (reply.Failed)
        {
            Debug.Write(ServerLink.FailureLine + reply.Error);
            return;
        }
        Debug.Write("Login5 Сервер ответил: " + Engine.Log.Clip(reply.Text));
        if (Outdated(Platform.Device.Version, reply.Text))
        {
            Owner.policy.Hide();
            Owner.noverspan.Show();
        }
        else
        {
            Owner.noverspan.Hide();
        }
    }

    /// <summary>
    /// Whether the installed version is older than the server's: both read as dotted numbers, part by part
    /// (1.0.10 is newer than 1.0.9, a missing part is 0); when either is not one (a trailing space or line break),
    /// any difference at all counts.
    /// </summary>
    public static bool Outdated(string installed, string current)
    {
        if (DottedNumber(installed) is not { } mine || DottedNumber(current) is not { } theirs) return installed != current;
        for (var i = 0; i < Math.Max(mine.Length, theirs.Length); i++)
        {
            var (a, b) = (i < mine.Length ? mine[i] : 0, i < theirs.Length ? theirs[i] : 0);
            if (a != b) return a < b;
        }
        return false;
    }

    /// <summary>"1.0.10" as its parts; null unless it is only digits and single dots between them.</summary>
    private static long[]? DottedNumber(string text)
    {
        var parts = text.Split('.');
        var numbers = new long[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i].Length is 0 or > 9 || !parts[i].All(char.IsAsciiDigit)) return null;
            numbers[i] = long.Parse(parts[i], System.Globalization.CultureInfo.InvariantCulture);
        }
        return numbers;
    }

    /// <summary>The update prompt's button: opens the download page of the desktop game (web links only).</summary>
    public void OpenDownloadPage() => Platform.Device.OpenLink(Game.Settings.DownloadPage);
}
