using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CaseRoll.Server.Forms;

/// <summary>The checks on each field the game sends.</summary>
internal static class FormFields
{
    private const int MaxIdLength = 64;

    /// <summary>"Id": the account key, 1 to 64 of A–Z, a–z, 0–9, "-" and "_".</summary>
    public static string AccountId(this GameForm form)
    {
        var id = form.Required("Id");
        if (id.Length is 0 or > MaxIdLength || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
        {
            throw new BadInputException("bad Id");
        }
        return id;
    }

    /// <summary>"SaveFile": empty, or a JSON object of at most 1 MiB.</summary>
    public static string SaveRecord(this GameForm form)
    {
        var save = form.Required("SaveFile");
        if (save.Length == 0)
        {
            return save;
        }
        var bytes = Encoding.UTF8.GetBytes(save);
        if (bytes.Length > GameForm.MaxRecordBytes)
        {
            throw new BadInputException("SaveFile too large");
        }
        if (!IsJsonObject(bytes))
        {
            throw new BadInputException("SaveFile is not a JSON object");
        }
        return save;
    }

    /// <summary>"Coins": the balance, a 32-bit decimal integer.</summary>
    public static int Coins(this GameForm form) =>
        int.TryParse(form.Required("Coins"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var coins)
            ? coins
            : throw new BadInputException("bad Coins");

    private static bool IsJsonObject(byte[] json)
    {
        var reader = new Utf8JsonReader(json);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }
            reader.Skip();
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
