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
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _log;

    private ServerProcess(Process process, Uri baseAddress, System.Collections.Concurrent.ConcurrentQueue<string> log)
    {
        _process = process;
        BaseAddress = baseAddress;
        _log = log;
    }

    public Uri BaseAddress { get; }

    /// <summary>The lines the server has logged so far.</summary>
    public IReadOnlyList<string> Log => [.. _log];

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
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        while (await process.StandardOutput.ReadLineAsync(giveUp.Token) is { } line)
        {
            log.Enqueue(line);
            if (ListeningLine().Match(line) is { Success: true } match)
            {
                // Keep reading the log so the server never blocks on a full pipe.
                _ = Task.Run(async () =>
                {
                    while (await process.StandardOutput.ReadLineAsync() is { } more)
                    {
                        log.Enqueue(more);
                    }
                });
                return new ServerProcess(process, new Uri(match.Groups[1].Value), log);
            }
        }
        await process.WaitForExitAsync(giveUp.Token);
        throw new InvalidOperationException($"The server exited with {process.ExitCode} before listening.");
    }

    /// <summary>Runs the server with a command that ends by itself (such as "--seed-accounts"); its exit code and log.</summary>
    public static async Task<(int ExitCode, string Output)> RunAsync(string database, params string[] arguments)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "CaseRoll.Server.dll"), "--Database", database }.Concat(arguments))
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var giveUp = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(giveUp.Token);
        return (process.ExitCode, await output + await errors);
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
