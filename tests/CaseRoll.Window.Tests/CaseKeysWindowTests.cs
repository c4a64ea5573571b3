using System.Text.Json.Nodes;

namespace CaseRoll.Window.Tests;

/// <summary>The case loop on the window's own keyboard: from a case's preview to a kept drop with keys alone.</summary>
[Collection("display")]
public sealed class CaseKeysWindowTests : IDisposable
{
    private readonly Display display;
    private readonly string data = Directory.CreateTempSubdirectory("caseroll-keys-").FullName;

    public CaseKeysWindowTests(Display display) => this.display = display;

    [Fact]
    public void Enter_opens_and_confirms_Space_skips_the_strip_and_K_keeps_the_drop()
    {
        var record = Path.Combine(data, "record.json");
        File.WriteAllText(record, new JsonObject
        {
            ["shopList"] = new JsonArray(), ["promo"] = new JsonArray(), ["rank"] = 1, ["exp"] = 0, ["money"] = 1000,
            ["weaps"] = 0, ["cases"] = 0, ["dailyrew"] = 0, ["today"] = 0, ["roulette"] = 0, ["like"] = 1,
            ["lastrekl"] = 0, ["politika"] = 1, ["name"] = "Keys", ["name2"] = "", ["fortunetimedata"] = "",
        }.ToJsonString());
        // The script only brings the preview up (the daily panel closed by Escape, as a player would), then waits
        // while the keys come from the keyboard.
        var ready = Path.Combine(data, "ready.png");
        var script = Path.Combine(data, "keys.script");
        File.WriteAllText(script, $"until MainMenu.playername Keys\nuntil-shown dailypan\nkey Escape\nexpect-hidden dailypan\nclick TabCases\nclick Case6\nuntil-shown OpenCase6\nscreenshot {ready}\nwait 60\nquit\n");

        using var app = WindowProgram.App(display, "--data-dir", data, "--seed-record", record, "--script", script).WaitForWindow();
        DataFolderState.WaitFor(() => File.Exists(ready), "the preview");
        app.Key("Return");
        app.Key("Return");
        DataFolderState.WaitFor(() => DataFolderState.Store(data, "Coins") == "950", "the case paid for");
        app.Key("space");
        app.Key("k");
        // Kept in the frames after the keys: long before the strip of eight seconds would have stopped by itself.
        DataFolderState.WaitFor(() => DataFolderState.Store(data, "WeapCount") == "1", "the drop kept", seconds: 5);
        DataFolderState.WaitForAcknowledged(data, "\"weaps\":1");
        app.Close();
        Assert.Equal(0, app.WaitForExit());
    }

    public void Dispose() => Directory.Delete(data, recursive: true);
}
