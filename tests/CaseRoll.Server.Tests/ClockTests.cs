/*
 * Runs a server on a clock the test controls and compares the text of the time and day endpoints.
 * The theory varies the configured zone around a fixed instant, while the fact keeps one server
 * running and moves its clock between two requests. Both hand the server a FixedClock, so no
 * answer depends on the real time.
 */
namespace CaseRoll.Server.Tests;

public class ClockTests
{
    /// <summary>
    /// Days run from Monday as 1 to Sunday as 7, counted in the zone. 20:59:59 UTC on Sunday 27
    /// December is 23:59:59 in Moscow, still 7; an hour later it is Monday there, 1.
    /// </summary>
    [Theory]
    [InlineData("2026-12-22T23:05:09Z", "UTC", "2026-12-22 23:05:09", "2")]
    [InlineData("2026-12-22T23:05:09Z", "Asia/Tokyo", "2026-12-23 08:05:09", "3")]
    [InlineData("2026-12-22T03:00:00Z", "America/Los_Angeles", "2026-12-21 19:00:00", "1")]
    [InlineData("2026-07-01T12:00:00Z", "Europe/Berlin", "2026-07-01 14:00:00", "3")]
    [InlineData("2026-12-27T21:59:59Z", "Europe/Moscow", "2026-12-28 00:59:59", "1")]
    [InlineData("2026-12-27T20:59:59Z", "Europe/Moscow", "2026-12-27 23:59:59", "7")]
    [InlineData("2027-01-02T00:00:00Z", "UTC", "2027-01-02 00:00:00", "6")]
    public async Task Time_and_day_follow_the_configured_zone(string utc, string zone, string time, string day)
    {
        var clock = new FixedClock(DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture));
        await using var server = await TestServer.StartAsync(new GameSettings { TimeZone = zone }, clock);

        Assert.Equal(time, await server.GetTextAsync("/db/time.php"));
        Assert.Equal(day, await server.GetTextAsync("/db/day.php"));
    }

    [Fact]
    public async Task Time_moves_with_the_clock()
    {
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 22, 9, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(clock: clock);
        Assert.Equal("2026-12-22 09:00:00", await server.GetTextAsync("/db/time.php"));

        // 09:00:00 plus 2:59 is 11:59:00, which comes out only if the server asks the clock again
        // for the second request.
        clock.Now += TimeSpan.FromHours(2) + TimeSpan.FromMinutes(59);
        Assert.Equal("2026-12-22 11:59:00", await server.GetTextAsync("/db/time.php"));
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
