using System.Globalization;
using System.Text;

namespace CaseRoll.Server.Forms;

/// <summary>The checks on each field the game sends.</summary>
internal static class FormFields
{
    private const int MaxIdLength = 64;

    /// <summary>"Id": the account key, 1 to 64 of A–Z, a–z, 0–9, "-" and "_".</summary>
    public static string AccountId(this GameForm form)
    {
        var id = form.RequiredBytes("Id");
        if (id.Length is 0 or > MaxIdLength)
        {
            throw new BadInputException("bad Id");
        }
        foreach (var c in id)
        {
            if (!char.IsAsciiLetterOrDigit((char)c) && c is not (byte)'-' and not (byte)'_')
            {
                throw new BadInputException("bad Id");
            }
        }
        return Encoding.ASCII.GetString(id);
    }

    /// <summary>
    /// "SaveFile": empty, or a record the game can load of at most 8 MiB; its UTF-8 bytes, as the store keeps them,
    /// valid until the form is disposed.
    /// </summary>
    public static ReadOnlyMemory<byte> SaveRecord(this GameForm form)
    {
        var save = form.RequiredMemory("SaveFile");
        if (save.Length == 0)
        {
            return save;
        }
        if (save.Length > GameForm.MaxRecordBytes)
        {
            throw new BadInputException("SaveFile too large");
        }
        if (SaveRecordShape.Problem(save.Span) is { } problem)
        {
            throw new BadInputException(problem);
        }
        return save;
    }

    /// <summary>"Coins": the balance, a 32-bit decimal integer.</summary>
    public static int Coins(this GameForm form) =>
        int.TryParse(form.RequiredBytes("Coins"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var coins)
            ? coins
            : throw new BadInputException("bad Coins");
}
