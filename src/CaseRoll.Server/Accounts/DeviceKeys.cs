using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Net.Http.Headers;

namespace CaseRoll.Server.Accounts;

/// <summary>
/// The secret a device gets when its account is made, sent back as "Authorization: Bearer &lt;key&gt;".
/// The server keeps only its SHA-256: the key is 256 random bits, so a plain hash is enough.
/// </summary>
internal static class DeviceKeys
{
    public const string Header = "X-Device-Key";

    /// <summary>How long after an account is made a registration may still replace its unused key (a reply lost on the way).</summary>
    public static readonly TimeSpan ReissueWindow = TimeSpan.FromMinutes(10);

    /// <summary>A fresh key (base64url, 43 characters) and its hash.</summary>
    public static (string Key, byte[] Hash) Issue()
    {
        var key = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        return (key, Hash(key));
    }

    /// <summary>The hash of the key the request presents; null when it presents none.</summary>
    public static byte[]? Presented(HttpRequest request)
    {
        var header = request.Headers[HeaderNames.Authorization];
        if (header.Count != 1 || header[0] is not { } value || !value.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        var key = value.AsSpan(7).Trim();
        return key.IsEmpty ? null : Hash(key);
    }

    public static bool Matches(byte[]? presented, byte[] stored) =>
        presented is not null && CryptographicOperations.FixedTimeEquals(presented, stored);

    private static byte[] Hash(ReadOnlySpan<char> key)
    {
        Span<byte> text = stackalloc byte[Encoding.UTF8.GetMaxByteCount(Math.Min(key.Length, 256))];
        var length = Encoding.UTF8.GetBytes(key[..Math.Min(key.Length, 256)], text);
        return SHA256.HashData(text[..length]);
    }
}
