using System.Threading.RateLimiting;

namespace CaseRoll.Server.Hosting;

/// <summary>
/// Uploads a second per account. The account is named inside the form, which the rate-limit
/// middleware cannot read, so the upload endpoint asks this limiter once it has the Id.
/// </summary>
internal sealed class UploadLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string>? _limiter;

    /// <param name="perSecond">Uploads allowed a second; 0 for no limit.</param>
    public UploadLimiter(int perSecond)
    {
        if (perSecond > 0)
        {
            _limiter = PartitionedRateLimiter.Create<string, string>(id => RateLimitPartition.GetFixedWindowLimiter(
                id, _ => new FixedWindowRateLimiterOptions { PermitLimit = perSecond, Window = TimeSpan.FromSeconds(1) }));
        }
    }

    /// <summary>True when this account may upload now.</summary>
    public bool Allows(string id)
    {
        if (_limiter is null)
        {
            return true;
        }
        using var lease = _limiter.AttemptAcquire(id);
        return lease.IsAcquired;
    }

    public void Dispose() => _limiter?.Dispose();
}
