using System.Diagnostics;
using System.Text.Json;

namespace CaseRoll.Window.Tests;

/// <summary>
/// What a running game has put in its data folder: the store it keeps written as it plays, and the last save
/// the server acknowledged. Tests of the program in its own process wait on these instead of its log.
/// </summary>
internal static class DataFolderState
{
    /// <summary>A key of the game's store file ("" while absent or while the file is being replaced).</summary>
    public static string Store(string data, string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "store.json")));
            return doc.RootElement.TryGetProperty(key, out var v) ? v.ToString() : "";
        }
        catch (Exception e) when (e is IOException or JsonException) { return ""; }
    }

    /// <summary>The save record of the last upload the server acknowledged for any account ("" before one).</summary>
    public static string Acknowledged(string data)
    {
        var outbox = Path.Combine(data, "outbox");
        if (!Directory.Exists(outbox)) return "";
        foreach (var file in Directory.GetFiles(outbox, "*.acknowledged.json"))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
                foreach (var field in doc.RootElement.GetProperty("form").EnumerateArray())
                    if (field[0].GetString() == "SaveFile") return field[1].GetString() ?? "";
            }
            catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException) { }
        }
        return "";
    }

    /// <summary>Waits until the server has answered a new player: loaded with no record, the name entry up.</summary>
    public static void WaitForNewPlayer(string data) =>
        WaitFor(() => Store(data, "GoToTimer") == "1" && Store(data, "googleid").Length > 0, "the new player loaded");

    /// <summary>Waits until the server has acknowledged a save whose record holds this text.</summary>
    public static void WaitForAcknowledged(string data, string text) =>
        WaitFor(() => Acknowledged(data).Contains(text), $"a save with {text} acknowledged");

    public static void WaitFor(Func<bool> holds, string what, double seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (!holds())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(seconds)) throw new TimeoutException($"the data folder never showed {what}");
            Thread.Sleep(50);
        }
    }
}
