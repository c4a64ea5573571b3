using System.Buffers;
using System.Text;
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// Writes the save record's text, keeping each owned item's piece of it from the save before: keeping a drop
/// writes one new item, not the twenty thousand already there. The text is byte for byte the record writer's.
/// </summary>
internal sealed class SaveRecordText
{
    private static readonly byte[] Opening = Encoding.UTF8.GetBytes("{\"shopList\":[");
    private const string EmptyList = "{\"shopList\":[]";

    private readonly ArrayBufferWriter<byte> text = new(64 * 1024);
    private readonly ArrayBufferWriter<byte> scratch = new(512);
    private readonly List<InvWeapon> none = new();

    public string Write(SaveData data)
    {
        // Everything but the items, as the record writer gives it: {"shopList":[],"promo":[...],...}
        var items = data.shopList;
        string rest;
        data.shopList = none;
        try
        {
            rest = JsonRecords.Write(data);
        }
        finally
        {
            data.shopList = items;
        }
        if (!rest.StartsWith(EmptyList, StringComparison.Ordinal)) return JsonRecords.Write(data);

        text.ResetWrittenCount();
        text.Write(Opening);
        for (var i = 0; i < items.Count; i++)
        {
            if (i > 0) text.Write(","u8);
            text.Write(PieceOf(items[i]));
        }
        Encoding.UTF8.GetBytes(rest.AsSpan(EmptyList.Length - 1), text);
        return Encoding.UTF8.GetString(text.WrittenSpan);
    }

    private byte[] PieceOf(InvWeapon item)
    {
        if (item.written is { } piece && piece.Matches(item)) return piece.Bytes;
        scratch.ResetWrittenCount();
        JsonRecords.WriteTo(scratch, item);
        item.written = new Piece(item, scratch.WrittenSpan.ToArray());
        return item.written.Bytes;
    }

    /// <summary>An item's piece of the text, with the values it was written from.</summary>
    internal sealed class Piece
    {
        private readonly int id, price;
        private readonly bool bought, stattrack;
        private readonly string sprite, type, name;

        public Piece(InvWeapon item, byte[] bytes)
        {
            (id, price, bought, stattrack) = (item.knifeID, item.knifePrice, item.bought, item.stattrack);
            (sprite, type, name) = (item.SpriteName, item.type, item.weapName);
            Bytes = bytes;
        }

        public byte[] Bytes { get; }

        public bool Matches(InvWeapon item) =>
            item.knifeID == id && item.knifePrice == price && item.bought == bought && item.stattrack == stattrack
            && item.SpriteName == sprite && item.type == type && item.weapName == name;
    }
}
