/*
 * Checks how values are kept on disk and how records turn into JSON and back. JsonText writes text
 * by hand, so its output is read with System.Text.Json as an independent judge. KeyValueStore
 * holds values in memory until Flush, and the tests open a second store on the same file to see
 * what really arrived. JsonRecords maps public fields to JSON, with Item and Record as its
 * samples.
 */
using CaseRoll.Engine;

namespace CaseRoll.Engine.Tests;

public sealed class StoreAndRecordTests
{
    [Theory]
    [InlineData("plain")]
    [InlineData("{\"shopList\":[{\"weapName\":\"Wren | \\\"Dirk\\\"\"}]}")]
    [InlineData("tab\tline\nreturn\rbell\u0007end\u001f")]
    [InlineData("Кейс 中国 عربى 🗡️ 10\u00a0000")]
    [InlineData("")]
    public void Texts_written_by_hand_into_the_store_file_read_back_the_same(string text)
    {
        var values = new Dictionary<string, object> { ["SaveData"] = text, ["Coins"] = -42, ["key \"quoted\""] = "x" };
        using var doc = System.Text.Json.JsonDocument.Parse(JsonText.Object(values));
        Assert.Equal(text, doc.RootElement.GetProperty("SaveData").GetString());
        Assert.Equal(-42, doc.RootElement.GetProperty("Coins").GetInt32());
        Assert.Equal("x", doc.RootElement.GetProperty("key \"quoted\"").GetString());
        // QuotedLength must agree with the text Quoted really makes, with its quotes and escapes,
        // so a change to the escaping rules has to touch both.
        Assert.Equal(JsonText.Quoted(text).Length, JsonText.QuotedLength(text));
    }

    [Fact]
    public void Absent_keys_read_as_zero_and_empty_and_values_survive_a_reopen()
    {
        var dir = Directory.CreateTempSubdirectory("caseroll-store-").FullName;
        var file = Path.Combine(dir, "store.json");
        var store = new KeyValueStore(file);
        Assert.Equal(0, store.ReadInt("Coins"));
        Assert.Equal("", store.ReadText("username"));
        // Reading gives 0 or an empty text for an absent key, so Contains is what tells absent
        // from stored, and the reads above did not create the key.
        Assert.False(store.Contains("Coins"));
        store.WriteInt("Coins", -5);
        store.WriteText("username", "Ёжик \"quoted\"");
        Assert.Equal(0, store.ReadInt("username")); // a text read as a number reads 0
        store.Flush();

        var again = new KeyValueStore(file);
        Assert.Equal(-5, again.ReadInt("Coins"));
        Assert.Equal("Ёжик \"quoted\"", again.ReadText("username"));
        again.Clear();
        // This looks at the store's memory only; no Flush follows, and the file is not read again.
        Assert.Empty(again.Keys);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_write_cut_off_midway_leaves_the_previous_file_whole()
    {
        var dir = Directory.CreateTempSubdirectory("caseroll-store-").FullName;
        var file = Path.Combine(dir, "store.json");
        var store = new KeyValueStore(file);
        store.WriteInt("Coins", 100);
        store.Flush();

        store.WriteInt("Coins", 999);
        store.WriteText("SaveData", new string('x', 10_000));
        // The 10,000 characters go far beyond the 50 bytes the stream accepts, so the write must
        // break off. Flush passes on the exception, and the earlier file must still give 100
        // below, which holds only if new content goes to another path first.
        Assert.Throws<IOException>(() => store.Flush(temp => new FailingStream(temp, failAfter: 50)));

        var reopened = new KeyValueStore(file);
        Assert.Equal(100, reopened.ReadInt("Coins"));
        Assert.False(reopened.Contains("SaveData"));
        Directory.Delete(dir, true);
    }

    /// <summary>A file stream that fails part way, as a crash would.</summary>
    private sealed class FailingStream : FileStream
    {
        /// <summary>
        /// Bytes that may still be written before the failure.
        /// </summary>
        private int left;
        public FailingStream(string path, int failAfter) : base(path, FileMode.Create) => left = failAfter;

        /// <summary>
        /// Only bytes that come through this overload are counted. With 50 allowed, a write of 30
        /// leaves 20, and a following one of 40 puts down 20 bytes and throws; a write of exactly
        /// what is left still succeeds.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (buffer.Length > left)
            {
                base.Write(buffer[..left]);
                // Pushes the partial content out before the throw, so a cut-off file is really
                // there.
                base.Flush();
                throw new IOException("power lost");
            }
            left -= buffer.Length;
            base.Write(buffer);
        }
    }

    public sealed class Item
    {
        public int knifeID;
        public string SpriteName = "";
        public bool bought;
    }

    /// <summary>
    /// The order of these fields is the order in the written JSON, so moving one breaks the
    /// expected text of the write test.
    /// </summary>
    public sealed class Record
    {
        public List<Item> shopList = new();
        public int rank;
        public string? name;
        public string? name2;
        public bool flag;
    }

    [Fact]
    public void Records_are_written_compact_in_field_order_with_missing_texts_as_empty()
    {
        // name2 stays null and is written as an empty text, so null does not survive a round trip:
        // the read test gets an empty text back from such a value.
        var r = new Record { rank = -3, name = "Ёж", flag = true };
        r.shopList.Add(new Item { knifeID = 7, SpriteName = "blade" });
        Assert.Equal("{\"shopList\":[{\"knifeID\":7,\"SpriteName\":\"blade\",\"bought\":false}],\"rank\":-3,\"name\":\"Ёж\",\"name2\":\"\",\"flag\":true}",
            JsonRecords.Write(r));
    }

    [Fact]
    public void Reading_fills_present_fields_ignores_unknown_keys_and_fails_on_wrong_kinds()
    {
        var r = JsonRecords.Read<Record>("{\"rank\":4,\"extra\":{\"x\":1},\"shopList\":[{\"knifeID\":2}]}");
        Assert.Equal(4, r.rank);
        Assert.Null(r.name2); // missing stays missing
        Assert.Equal(2, Assert.Single(r.shopList).knifeID);
        Assert.Equal("", JsonRecords.Read<Record>("{\"name2\":\"\"}").name2);

        // In turn: no JSON at all, an array as the root, a number in quotes, a fraction for an
        // int, an object for a list and a number for a bool. None may be converted silently.
        foreach (var bad in new[] { "not json", "[1]", "{\"rank\":\"4\"}", "{\"rank\":1.5}", "{\"shopList\":{}}", "{\"flag\":1}" })
            Assert.Throws<FormatException>(() => JsonRecords.Read<Record>(bad));
    }
}
