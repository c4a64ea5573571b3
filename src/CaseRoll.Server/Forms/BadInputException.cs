using CaseRoll.Server.Storage;

namespace CaseRoll.Server.Forms;

/// <summary>A request refused at the door; answered with its status and a short plain text, nothing stored.</summary>
internal sealed class BadInputException(string message, int status = StatusCodes.Status400BadRequest) : Exception(message)
{
    public int Status { get; } = status;

    /// <summary>Seconds to send in Retry-After; none when null.</summary>
    public int? RetryAfterSeconds { get; init; }

    /// <summary>Middleware turning a refusal thrown by an endpoint, or a store that cannot be reached, into its reply.</summary>
    public static async Task AnswerAsync(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (BadInputException e) when (!context.Response.HasStarted)
        {
            await AnswerAsync(context, e.Status, e.Message, e.RetryAfterSeconds);
        }
        catch (StoreUnavailableException e) when (!context.Response.HasStarted)
        {
            context.RequestServices.GetRequiredService<ILogger<StoreUnavailableException>>()
                .LogWarning("{Path} answered 503: {Reason}", context.Request.Path, e.InnerException?.Message ?? e.Message);
            await AnswerAsync(context, StatusCodes.Status503ServiceUnavailable, "store unavailable", retryAfter: 1);
        }
    }

    private static Task AnswerAsync(HttpContext context, int status, string text, int? retryAfter)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        if (retryAfter is { } seconds)
        {
            context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return context.Response.WriteAsync(text);
    }
}
