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

    /// <summary>The most memory the server has had resident at once so far (the kernel's high-water mark).</summary>
    public long PeakResidentBytes =>
        File.ReadLines($"/proc/{_process.Id}/status").Where(l => l.StartsWith("VmHWM:", StringComparison.Ordinal))
            .Select(l => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024).Single();

    public static Task<ServerProcess> StartAsync(string database, params string[] settings) => StartAsync(null, database, settings);

    /// <summary>The server with these environment variables set, such as a heap limit.</summary>
    public static async Task<ServerProcess> StartAsync(IReadOnlyDictionary<string, string>? environment, string database, params string[] settings)
    {
        var start = Command(["--urls", "http://127.0.0.1:0", "--Database", database, .. settings]);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        var process = Process.Start(start)!;
        using var giveUp = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        var lines = new List<string>();
        Uri? address = null;
        while (await process.StandardOutput.ReadLineAsync(giveUp.Token) is { } line)
        {
            lines.Add(line);
            if (ListeningLine().Match(line) is { Success: true } match)
            {
                address ??= new Uri(match.Groups[1].Value);
            }
            // The server's own line comes once it listens on every address.
            if (address is not null && line.Contains("CaseRoll server ", StringComparison.Ordinal))
            {
                // Keep reading the log so the server never blocks on a full pipe.
                var log = new System.Collections.Concurrent.ConcurrentQueue<string>(lines);
                _ = Task.Run(async () =>
                {
                    while (await process.StandardOutput.ReadLineAsync() is { } more)
                    {
                        log.Enqueue(more);
                    }
                });
                return new ServerProcess(process, address, log) { StartLines = lines };
            }
        }
        await process.WaitForExitAsync(giveUp.Token);
        throw new InvalidOperationException($"The server exited with {process.ExitCode} before listening.");
    }

    /// <summary>What the server wrote up to and with its start line.</summary>
    public IReadOnlyList<string> StartLines { get; private init; } = [];

    /// <summary>Runs the server with these arguments until it exits by itself (within a minute); its exit code and output.</summary>
    public static async Task<(int Code, string Out, string Errors)> RunToExitAsync(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var start = Command(args);
        start.RedirectStandardError = true;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var giveUp = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        try
        {
            await process.WaitForExitAsync(giveUp.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            throw new InvalidOperationException($"The server was still running after a minute: {await output}");
        }
        return (process.ExitCode, await output, await errors);
    }

    private static ProcessStartInfo Command(string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CaseRoll.Server.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        return start;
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
