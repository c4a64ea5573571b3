namespace CaseRoll.Server.Forms;

/// <summary>A request refused at the door; answered with its status and a short plain text, nothing stored.</summary>
internal sealed class BadInputException(string message, int status = StatusCodes.Status400BadRequest) : Exception(message)
{
    public int Status { get; } = status;

    /// <summary>Middleware turning a refusal thrown by an endpoint into its reply.</summary>
    public static async Task AnswerAsync(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (BadInputException e) when (!context.Response.HasStarted)
        {
            context.Response.StatusCode = e.Status;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync(e.Message);
        }
    }
}
