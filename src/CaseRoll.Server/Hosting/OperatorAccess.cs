using System.Security.Cryptography;
using System.Text;
using Microsoft.Net.Http.Headers;

namespace CaseRoll.Server.Hosting;

/// <summary>
/// Who may send the operator's requests under /admin: a request with "Authorization: Bearer" and the
/// token of Game:Operator:Token, compared in constant time. With no token set the operator's requests
/// are not there at all and answer 404, as an unknown path does.
/// </summary>
internal sealed class OperatorAccess
{
    // The token's hash: compared as hashes, the time taken tells nothing of the token's length either.
    private readonly byte[]? _token;

    public OperatorAccess(string? token) =>
        _token = string.IsNullOrEmpty(token) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>The status refusing the request (404 with no token set, 401 without a token, 403 with a wrong one); null when the operator sent it.</summary>
    public int? Refusal(HttpRequest request)
    {
        if (_token is null)
        {
            return StatusCodes.Status404NotFound;
        }
        var header = request.Headers[HeaderNames.Authorization];
        if (header.Count != 1 || header[0] is not { } value || !value.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
        {
            return StatusCodes.Status401Unauthorized;
        }
        var presented = SHA256.HashData(Encoding.UTF8.GetBytes(value.AsSpan(7).Trim().ToString()));
        return CryptographicOperations.FixedTimeEquals(presented, _token) ? null : StatusCodes.Status403Forbidden;
    }

    /// <summary>Guards a group of operator requests.</summary>
    public static async ValueTask<object?> Filter(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var access = context.HttpContext.RequestServices.GetRequiredService<OperatorAccess>();
        return access.Refusal(context.HttpContext.Request) switch
        {
            null => await next(context),
            StatusCodes.Status404NotFound => Results.NotFound(),
            var status => Results.Text("this request needs the operator's token", statusCode: status),
        };
    }
}
