/*
 * Sends malformed requests to the register, fetch, upload and promo addresses and checks that each
 * is refused without a change to the store. Build fills a table of named cases once, the theory
 * receives only the names, and each run looks its request up again. Every run first puts a known
 * record in the anchor account, then compares the number of accounts and that record after the
 * refusal. Bodies in the table are already percent-encoded and are sent as they stand.
 */
using System.Net;

namespace CaseRoll.Server.Tests;

/// <summary>Requests refused at the door: a short plain-text 400 (413 when too large), and nothing stored.</summary>
public class BadInputTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The account that bad uploads aim at; if one were accepted, its record would change.
    /// </summary>
    private const string Anchor = "ANCHOR";
    private const string AnchorRecord = """{"Coins":1}""";
    /// <summary>
    /// Decodes to an object with Coins 2, unlike the anchor's 1, so a wrongly stored upload can be
    /// seen.
    /// </summary>
    private const string GoodRecord = "%7B%22Coins%22%3A2%7D";
    private const string Form = "application/x-www-form-urlencoded";

    private static readonly Dictionary<string, (string Path, string Body, string? ContentType, HttpStatusCode Status)> Requests = Build();

    private readonly TestServer _server = fixture.Server;

    /// <summary>
    /// Only names go to xUnit, which keeps bodies of many megabytes out of the test arguments. The
    /// names must be unique, since adding a duplicate to the table throws.
    /// </summary>
    public static TheoryData<string> Cases => new(Requests.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Is_refused_and_nothing_is_stored(string name)
    {
        // Done before counting, because the first run creates the anchor account and would
        // otherwise shift the count.
        await _server.UploadAsync(Anchor, AnchorRecord);
        var rows = _server.CountAccounts();
        var (path, body, contentType, status) = Requests[name];

        // No device key is passed, so each case must get its exact status without one.
        using var response = await _server.PostRawAsync(path, body, contentType);

        Assert.Equal(status, response.StatusCode);
        Assert.StartsWith("text/plain", response.Content.Headers.ContentType?.ToString());
        Assert.NotEmpty(await response.Content.ReadAsStringAsync());
        Assert.Equal(rows, _server.CountAccounts());
        Assert.Equal(AnchorRecord, await _server.FetchAsync(Anchor));
    }

    private static Dictionary<string, (string, string, string?, HttpStatusCode)> Build()
    {
        var cases = new Dictionary<string, (string, string, string?, HttpStatusCode)>();
        // Fixes the expected status at 400; the one case that expects 413 is added to the table
        // directly.
        void Bad(string name, string path, string body, string? contentType = Form) =>
            cases.Add(name, (path, body, contentType, HttpStatusCode.BadRequest));
        // The defaults make a well-formed body, so a case spoils one field and leaves the others
        // good.
        static string Upload(string id = Anchor, string save = GoodRecord, string coins = "7") =>
            $"Id={id}&SaveFile={save}&LastSeen=&Coins={coins}";

        // Values are in form encoding: a+b arrives as a and b with a space between, and ..%2Fx as
        // a path.
        var badIds = new Dictionary<string, string>
        {
            ["empty Id"] = "",
            ["65-character Id"] = new string('A', 65),
            ["Id with a space"] = "a+b",
            ["Id with a path"] = "..%2Fx",
            ["Id with a non-ASCII letter"] = "%C3%A4",
            ["Id with a NUL"] = "AB%00",
        };
        foreach (var (label, id) in badIds)
        {
            Bad($"register: {label}", "/db/regcase4.php", $"Id={id}&SaveFile=");
            Bad($"fetch: {label}", "/db/lognew4.php", $"Id={id}&SaveFile=");
            Bad($"upload: {label}", "/db/getdata7.php", Upload(id));
        }
        // A field left out is a separate case from one sent empty.
        Bad("register: missing Id", "/db/regcase4.php", "SaveFile=");
        Bad("fetch: missing Id", "/db/lognew4.php", "SaveFile=");
        Bad("upload: missing Id", "/db/getdata7.php", $"SaveFile={GoodRecord}&LastSeen=&Coins=7");

        // The wrapper decodes to 8 bytes, so limit minus 7 letters gives one byte too many. In the
        // next size case each é is one character but two bytes: 2 × (limit / 2 - 3) + 8 is the
        // limit plus 2 bytes, in only about 4.2 million characters.
        var badRecords = new Dictionary<string, string>
        {
            ["plain text"] = "hello",
            ["JSON array"] = "%5B1%5D",
            ["JSON string"] = "%22x%22",
            ["JSON number"] = "5",
            ["JSON null"] = "null",
            ["unclosed object"] = "%7B",
            ["object with trailing text"] = "%7B%7D+x",
            ["one byte over 8 MiB"] = "%7B%22p%22%3A%22" + new string('a', AccountTests.MaxRecordBytes - 7) + "%22%7D",
            ["over 8 MiB in UTF-8 though under in characters"] = "%7B%22p%22%3A%22" + string.Concat(Enumerable.Repeat("%C3%A9", AccountTests.MaxRecordBytes / 2 - 3)) + "%22%7D",
            ["invalid UTF-8 byte"] = "%7B%22p%22%3A%22%FF%22%7D",
            ["truncated UTF-8 sequence"] = "%7B%22p%22%3A%22%C3%28%22%7D",
            ["UTF-8 encoded surrogate"] = "%7B%22p%22%3A%22%ED%A0%80%22%7D",
            ["overlong UTF-8"] = "%7B%22p%22%3A%22%C0%AF%22%7D",
            ["bad percent escape"] = "%7B%G1%7D",
            ["cut percent escape"] = "%7B%7",
        };
        foreach (var (label, save) in badRecords)
        {
            // Registers an id that should not exist, so a wrong acceptance shows in the account
            // count, while the upload below would show in the anchor's record.
            Bad($"register: {label}", "/db/regcase4.php", $"Id=NEWCOMER&SaveFile={save}");
            Bad($"upload: {label}", "/db/getdata7.php", Upload(save: save));
        }
        Bad("register: missing SaveFile", "/db/regcase4.php", "Id=NEWCOMER");
        Bad("upload: missing SaveFile", "/db/getdata7.php", $"Id={Anchor}&LastSeen=&Coins=7");

        // Includes the first values past each end of a 32-bit integer. The plus in +5 decodes to a
        // space, and the last entry is a digit outside ASCII.
        foreach (var coins in new[] { "", "1.5", "abc", "2147483648", "-2147483649", "1e3", "+5", "0x10", "%D9%A3" })
        {
            Bad($"upload: Coins \"{coins}\"", "/db/getdata7.php", Upload(coins: coins));
        }
        Bad("upload: missing Coins", "/db/getdata7.php", $"Id={Anchor}&SaveFile={GoodRecord}&LastSeen=");
        Bad("upload: a field name over 64 bytes", "/db/getdata7.php", Upload() + "&" + new string('N', 65) + "=1");
        // SaveFile itself is empty, and the record follows as a piece without an equals sign,
        // padded by 2 MiB.
        Bad("upload: a record sent as a field of no name", "/db/getdata7.php", $"Id={Anchor}&LastSeen=&Coins=7&SaveFile=&" + GoodRecord + new string('a', 2 << 20));
        Bad("upload: Id given twice", "/db/getdata7.php", $"Id={Anchor}&Id=OTHER&SaveFile={GoodRecord}&LastSeen=&Coins=7");

        // The body is good in all of these, so only the content type can cause the refusal.
        foreach (var (label, contentType) in new Dictionary<string, string?>
        {
            ["no content type"] = null,
            ["plain text"] = "text/plain",
            ["JSON"] = "application/json",
            ["multipart"] = "multipart/form-data; boundary=x",
            ["Latin-1 form"] = Form + "; charset=iso-8859-1",
            ["quoted Latin-1 form"] = Form + "; charset=\"iso-8859-1\"",
        })
        {
            Bad($"upload as {label}", "/db/getdata7.php", Upload(), contentType);
        }

        // 0015 would pass as a number, so it is the written form that is refused; +4 decodes to a
        // space and 4.
        foreach (var slot in new[] { "", "16", "0015", "+4", "4%00", "%D9%A4" })
        {
            Bad($"promo: slot \"{slot}\"", "/db/getdata8.php", $"Promo={slot}&Idpromo=1");
        }
        Bad("promo: missing Promo", "/db/getdata8.php", "Idpromo=1");

        // Its 25185824 letters exceed the 25165824 characters that the largest record takes when
        // fully percent-encoded.
        cases.Add("upload: body over the limit", ("/db/getdata7.php",
            Upload(save: "%7B%22p%22%3A%22" + new string('a', 3 * AccountTests.MaxRecordBytes + 20_000) + "%22%7D"), Form, HttpStatusCode.RequestEntityTooLarge));
        return cases;
    }
}
