using System.Diagnostics;
using System.Text.RegularExpressions;

namespace CaseRoll.Server.Tests;

/// <summary>
/// The built server run alone with dotnet, as an operator would, told to pick its own port, which it
/// then reports in its log. Further arguments are configuration, such as "--Game:Version", "2.0".
/// </summary>
internal sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, Uri baseAddress)
    {
        _process = process;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    public static async Task<ServerProcess> StartAsync(string database, params string[] settings)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "CaseRoll.Server.dll"), "--urls", "http://127.0.0.1:0", "--Database", database }.Concat(settings))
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
