/*
 * Puts something unusable at the database path and starts a server on it. With
 * SetAsideDamagedDatabase the old content must move to a dated name and a new database must serve;
 * without it the start must fail and leave the folder as it was. DamageAsync makes each kind of
 * damage for both theories. The last test checks that a sound database is not moved under the same
 * option.
 */
using System.Net;

namespace CaseRoll.Server.Tests;

/// <summary>A database file that cannot be opened: set aside for a new one, or a clear failure.</summary>
public class DamagedDatabaseTests
{
    /// <summary>
    /// The name of the file set aside is built from this time: 17:04:05 on 23 December 2026 becomes
    /// 20261223-170405.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 23, 17, 4, 5, TimeSpan.Zero);

    /// <summary>
    /// Each name selects a case in DamageAsync. A name without a case there would leave the path
    /// empty, and the tests would run on no damage at all.
    /// </summary>
    public static TheoryData<string> Damages => new() { "garbage", "truncated", "folder" };

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task Is_set_aside_and_a_new_one_serves(string damage)
    {
        var folder = TestServer.NewFolder();
        var path = Path.Combine(folder, "server.db");
        await DamageAsync(path, damage);
        // File.Exists is false for a directory, so this is null for the folder damage, and the
        // null later selects the directory check instead of the byte comparison.
        var before = File.Exists(path) ? await File.ReadAllBytesAsync(path) : null;

        await using (var server = await GameServer.StartAsync(new GameServerOptions
        {
            DatabasePath = path,
            SetAsideDamagedDatabase = true,
            Clock = new StoppedClock(Now),
        }))
        {
            var aside = path + ".damaged-20261223-170405";
            Assert.Equal(aside, server.DamagedDatabaseMovedTo);
            if (before is null)
            {
                Assert.True(Directory.Exists(aside));
            }
            else
            {
                Assert.Equal(before, await File.ReadAllBytesAsync(aside));
            }

            // A registration has to write, so its success shows that the new database at the old
            // path works and not just that the server listens.
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            using var register = await http.PostAsync("/db/regcase4.php", new FormUrlEncodedContent(
                [KeyValuePair.Create("Id", "AFTER"), KeyValuePair.Create("SaveFile", "{}")]));
            Assert.Equal("registered", await register.Content.ReadAsStringAsync());
        }
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task Fails_the_start_when_not_set_aside(string damage)
    {
        var folder = TestServer.NewFolder();
        var path = Path.Combine(folder, "server.db");
        await DamageAsync(path, damage);

        var start = GameServer.StartAsync(new GameServerOptions { DatabasePath = path });
        // The start is bounded to 30 seconds: if it hung, WaitAsync would throw a
        // TimeoutException, which fails the test because ThrowsAsync accepts only the exact type.
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => start.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Contains(path, failure.Message);
        // One entry means the damaged item is alone in the folder, with no copy, new database or
        // side file next to it.
        Assert.Single(Directory.GetFileSystemEntries(folder));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_sound_database_is_left_where_it_is()
    {
        await using var first = await TestServer.StartAsync();
        await first.UploadAsync("KEPT", """{"money":3}""");
        // The first server stops before the second opens the same file. The object itself is kept,
        // since its path and the key of the account are still needed.
        await first.Server.StopAsync();

        await using var second = await GameServer.StartAsync(new GameServerOptions { DatabasePath = first.DatabasePath, SetAsideDamagedDatabase = true });
        Assert.Null(second.DamagedDatabaseMovedTo);
        using var http = new HttpClient { BaseAddress = second.BaseAddress };
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", first.Keys["KEPT"]);
        using var fetch = await http.PostAsync("/db/lognew4.php", new FormUrlEncodedContent([KeyValuePair.Create("Id", "KEPT")]));
        Assert.Equal("""{"money":3}""", await fetch.Content.ReadAsStringAsync());
    }

    private static async Task DamageAsync(string path, string damage)
    {
        switch (damage)
        {
            case "garbage":
                // A fixed pattern, the same in each run: the bytes begin 0, 138, 25, which is not
                // the header a SQLite file starts with.
                await File.WriteAllBytesAsync(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 % 251)).ToArray());
                break;
            case "truncated":
                // A real database is filled with 40 records of about 3000 characters, some 120,000
                // in all, and closed before it is cut in half. Its header stays intact while later
                // pages are gone, unlike the garbage case, which is wrong from the first byte.
                await using (var server = await GameServer.StartAsync(new GameServerOptions { DatabasePath = path }))
                {
                    using var http = new HttpClient { BaseAddress = server.BaseAddress };
                    for (var i = 0; i < 40; i++)
                    {
                        using var reply = await http.PostAsync("/db/regcase4.php", new FormUrlEncodedContent(
                            [KeyValuePair.Create("Id", $"A{i}"), KeyValuePair.Create("SaveFile", $$"""{"p":"{{new string('x', 3000)}}"}""")]));
                        reply.EnsureSuccessStatusCode();
                    }
                }
                await using (var file = File.Open(path, FileMode.Open))
                {
                    file.SetLength(file.Length / 2);
                }
                break;
            case "folder":
                Directory.CreateDirectory(path);
                // With a file inside, the folder can't be removed by a plain, non-recursive
                // delete.
                await File.WriteAllTextAsync(Path.Combine(path, "inside"), "x");
                break;
        }
    }

    private sealed class StoppedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
