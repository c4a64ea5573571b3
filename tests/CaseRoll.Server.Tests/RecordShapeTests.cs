using System.Net;
using CaseRoll.Engine;
using CaseRoll.Game;

namespace CaseRoll.Server.Tests;

/// <summary>
/// Save records the game could not load are refused at registration and upload; every other record
/// is kept byte for byte. Each case is also put to the game's own loader, so the two cannot drift apart.
/// </summary>
public class RecordShapeTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const string Item = """{"knifeID":3,"SpriteName":"w","knifePrice":10,"bought":false,"stattrack":true,"type":"red","weapName":"W"}""";

    public static TheoryData<string> Refused => new()
    {
        """{"money":"x"}""",
        """{"money":1.5}""",
        """{"money":1e3}""",
        """{"money":2147483648}""",
        """{"money":-2147483649}""",
        """{"money":null}""",
        """{"money":true}""",
        """{"name":5}""",
        """{"name":["a"]}""",
        """{"name":"\ud800"}""",
        """{"fortunetimedata":{}}""",
        """{"shopList":null}""",
        """{"shopList":{}}""",
        """{"shopList":[1]}""",
        """{"shopList":[null]}""",
        """{"shopList":[[]]}""",
        """{"shopList":[{"knifeID":"3"}]}""",
        """{"shopList":[{"bought":1}]}""",
        """{"shopList":[{"stattrack":"true"}]}""",
        """{"shopList":[{"SpriteName":7}]}""",
        """{"shopList":[""" + Item + """,{"knifePrice":99999999999}]}""",
        """{"promo":[{"boolean":true}]}""",
        """{"promo":[{"name":1}]}""",
        """{"promo":"none"}""",
        """{"mon\u0065y":"escaped name"}""",
    };

    /// <summary>The loader reads a null text as none, but the game never writes one and relies on having a text.</summary>
    public static TheoryData<string> NullTexts => new()
    {
        """{"name":null}""",
        """{"shopList":[{"SpriteName":null}]}""",
        """{"promo":[{"name":null}]}""",
    };

    public static TheoryData<string> Kept => new()
    {
        "{}",
        """{"money":-2147483648,"rank":2147483647,"name":"","name2":"Игрок 🎲","fortunetimedata":"2026-12-22 10:00:00"}""",
        """{"shopList":[""" + Item + "," + Item + """],"promo":[{"boolean":1,"name":"SNOW"}]}""",
        """{"shopList":[],"promo":[]}""",
        """{"money":7,"extra":{"money":"not ours"},"future":[null,1.5,"\ud800"],"shopList":[{"knifeID":1,"gloss":0.25}]}""",
        """  { "money" : 1 ,  "name":"a\"b\\c\u00e9" }  """,
        """{"money":1,"money":2}""",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_record_the_game_cannot_load_is_refused_and_nothing_is_stored(string record)
    {
        Assert.Throws<FormatException>(() => JsonRecords.Read<SaveData>(record));
        await AssertRefusedAsync(record);
    }

    [Theory]
    [MemberData(nameof(NullTexts))]
    public async Task A_null_text_is_refused(string record) => await AssertRefusedAsync(record);

    private async Task AssertRefusedAsync(string record)
    {
        var id = "SHAPE-" + Guid.NewGuid().ToString("N");

        using var upload = await fixture.Server.PostFormAsync("/db/getdata7.php", TestServer.UploadFields(id, record));
        using var register = await fixture.Server.PostFormAsync("/db/regcase4.php", ("Id", id), ("SaveFile", record));

        Assert.Equal(HttpStatusCode.BadRequest, upload.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, register.StatusCode);
        Assert.StartsWith("SaveFile", await upload.Content.ReadAsStringAsync());
        using var fetch = await fixture.Server.PostFormAsync("/db/lognew4.php", ("Id", id));
        Assert.Equal(HttpStatusCode.NotFound, fetch.StatusCode);
    }

    [Theory]
    [MemberData(nameof(Kept))]
    public async Task A_record_the_game_can_load_is_kept_as_sent(string record)
    {
        JsonRecords.Read<SaveData>(record);
        var id = "SHAPE-" + Guid.NewGuid().ToString("N");

        await fixture.Server.UploadAsync(id, record);

        Assert.Equal(record, await fixture.Server.FetchAsync(id));
    }

    [Fact]
    public async Task A_record_of_70000_items_is_kept()
    {
        var record = "{\"shopList\":[" + string.Join(",", Enumerable.Repeat(Item, 70_000)) + "],\"money\":5}";
        Assert.InRange(record.Length, 7 << 20, 8 << 20);
        var id = "BIG-" + Guid.NewGuid().ToString("N");

        await fixture.Server.UploadAsync(id, record);

        Assert.Equal(record, await fixture.Server.FetchAsync(id));
    }
}
