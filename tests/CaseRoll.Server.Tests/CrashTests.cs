using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;

namespace CaseRoll.Server.Tests;

/// <summary>The server as its own process, killed outright while uploads are in flight.</summary>
public partial class CrashTests
{
    [Fact]
    public async Task Every_acknowledged_upload_survives_a_kill()
    {
        var folder = TestServer.NewFolder();
        var database = Path.Combine(folder, "accounts.db");
        var acknowledged = new List<int>();
        const int uploads = 400;

        await using (var server = await ServerProcess.StartAsync(database))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            var enoughAcks = new TaskCompletionSource();
            var sends = Enumerable.Range(0, uploads).Select(async i =>
            {
                try
                {
                    using var reply = await http.PostAsync("/db/getdata7.php", UploadForm(i));
                    if (reply.StatusCode == HttpStatusCode.OK)
                    {
                        lock (acknowledged)
                        {
                            acknowledged.Add(i);
                            if (acknowledged.Count == uploads / 4)
                            {
                                enoughAcks.TrySetResult();
                            }
                        }
                    }
                }
                catch (HttpRequestException)
                {
                    // Cut off by the kill: never acknowledged.
                }
            }).ToArray();

            await enoughAcks.Task;
            await server.KillAsync();
            await Task.WhenAll(sends);
        }

        await using (var server = await ServerProcess.StartAsync(database))
        {
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            for (var i = 0; i < uploads; i++)
            {
                using var reply = await http.PostAsync("/db/lognew4.php", new FormUrlEncodedContent([KeyValuePair.Create("Id", $"CRASH-{i}")]));
                var record = await reply.Content.ReadAsStringAsync();
                if (acknowledged.Contains(i))
                {
                    Assert.Equal(Record(i), record);
                }
                else
                {
                    Assert.True(record == "" || record == Record(i), $"upload {i} came back as {record}");
                }
            }
        }
        Directory.Delete(folder, recursive: true);
    }

    private static string Record(int i) => $$"""{"n":{{i}},"pad":"{{new string('x', 4000)}}"}""";

    private static FormUrlEncodedContent UploadForm(int i) => new(
    [
        KeyValuePair.Create("Id", $"CRASH-{i}"),
        KeyValuePair.Create("SaveFile", Record(i)),
        KeyValuePair.Create("LastSeen", ""),
        KeyValuePair.Create("Coins", i.ToString()),
    ]);

    /// <summary>The built server run with dotnet, told to pick its own port, which it then reports.</summary>
    private sealed partial class ServerProcess : IAsyncDisposable
    {
        private readonly Process _process;

        private ServerProcess(Process process, Uri baseAddress)
        {
            _process = process;
            BaseAddress = baseAddress;
        }

        public Uri BaseAddress { get; }

        public static async Task<ServerProcess> StartAsync(string database)
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "CaseRoll.Server.dll"), "--urls", "http://127.0.0.1:0", "--Database", database })
            {
                start.ArgumentList.Add(arg);
            }
            var process = Process.Start(start)!;
            using var giveUp = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            while (await process.StandardOutput.ReadLineAsync(giveUp.Token) is { } line)
            {
                if (ListeningLine().Match(line) is { Success: true } match)
                {
                    // Keep draining the log so the server never blocks on a full pipe.
                    _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
                    return new ServerProcess(process, new Uri(match.Groups[1].Value));
                }
            }
            await process.WaitForExitAsync(giveUp.Token);
            throw new InvalidOperationException($"The server exited with {process.ExitCode} before listening.");
        }

        /// <summary>Kills the server outright (SIGKILL on Unix): no shutdown, no final checkpoint.</summary>
        public async Task KillAsync()
        {
            _process.Kill();
            await _process.WaitForExitAsync();
        }

        public async ValueTask DisposeAsync()
        {
            await KillAsync();
            _process.Dispose();
        }

        [GeneratedRegex(@"Now listening on: (http://\S+)")]
        private static partial Regex ListeningLine();
    }
}
