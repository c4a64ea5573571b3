using System.Net.Http;

namespace CaseRoll.Game.Tests;

/// <summary>Save records for tests, and putting one on the server before the game starts.</summary>
internal static class Records
{
    /// <summary>A record holding the given catalogue entries (by position in the catalogue).</summary>
    public static SaveData With(IEnumerable<Knifes> items, Action<SaveData>? more = null)
    {
        var data = new SaveData { rank = 1, money = 1000, politika = 1, name = "Tess", today = 0 };
        foreach (var k in items) data.shopList.Add(new InvWeapon(k.SpriteName, data.shopList.Count, k.type, k.weapName, k.knifePrice, k.statrack));
        data.weaps = data.shopList.Count;
        more?.Invoke(data);
        return data;
    }

    public static IReadOnlyList<Knifes> Catalogue => GameContent.For(Engine.Platform.FindAssets()).Catalogue;

    public static IEnumerable<Knifes> OfTier(string type) => Catalogue.Where(k => k.type == type && !k.statrack);

    /// <summary>
    /// Makes the device's account on the server holding a record, as an earlier launch would have left it: a
    /// registration carrying the record, whose key is left unused, so the game's own registration right after is
    /// handed a key of its own.
    /// </summary>
    public static void Upload(string serverBase, string deviceId, SaveData record) => UploadText(serverBase, deviceId, Engine.JsonRecords.Write(record));

    public static void UploadText(string serverBase, string deviceId, string record)
    {
        using var client = new HttpClient();
        var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["Id"] = deviceId.ToUpperInvariant(),
            ["SaveFile"] = record,
        });
        using var reply = client.PostAsync(serverBase + ServerLink.Register, form).GetAwaiter().GetResult();
        Assert.Equal("registered", reply.EnsureSuccessStatusCode().Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    /// <summary>
    /// Puts a record straight into the server's database, as one stored before the server refused
    /// records the game cannot load.
    /// </summary>
    public static void StoreUnchecked(ServerFixture server, string deviceId, string record)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={server.DatabasePath};Pooling=False");
        db.Open();
        using var insert = db.CreateCommand();
        insert.CommandText = "INSERT INTO accounts (id, save, coins) VALUES ($id, $save, 0)";
        insert.Parameters.AddWithValue("$id", deviceId.ToUpperInvariant());
        insert.Parameters.AddWithValue("$save", record);
        insert.ExecuteNonQuery();
    }

    /// <summary>The record the server's database holds for the device; the empty text for none.</summary>
    public static string Stored(ServerFixture server, string deviceId)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={server.DatabasePath};Pooling=False");
        db.Open();
        using var select = db.CreateCommand();
        select.CommandText = "SELECT save FROM accounts WHERE id = $id";
        select.Parameters.AddWithValue("$id", deviceId.ToUpperInvariant());
        return select.ExecuteScalar() as string ?? "";
    }

    /// <summary>A game signed in on an account that already holds the record.</summary>
    public static GameHarness Returning(string serverBase, SaveData record, string systemLanguage = "English", int? seed = null)
    {
        var device = "back-" + Guid.NewGuid().ToString("N")[..10];
        Upload(serverBase, device, record);
        var game = new GameHarness(serverBase, device, systemLanguage, seed: seed).SignedIn();
        if (game.Shown("dailypan")) game.Click("CloseDaily");
        return game;
    }
}
