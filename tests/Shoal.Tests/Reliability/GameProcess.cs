using System.Diagnostics;
using System.Text;

namespace Shoal.Tests.Reliability;

/// <summary>
/// The game as its own process (usually headless, on a data folder and a script): the same Shoal.dll that the tests are
/// built against (the build copies it beside them). Its log is collected from standard error.
/// </summary>
public sealed class GameProcess : IDisposable
{
    readonly Process _process;
    readonly StringBuilder _log = new();

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Shoal.dll");

    public GameProcess(string dataDir, int seed, string scriptFile, params string[] more)
        : this(new[] { "--headless", "--data-dir", dataDir, "--seed", seed.ToString(), "--script", scriptFile }.Concat(more).ToArray())
    {
    }

    /// <summary>The game with exactly these arguments.</summary>
    public GameProcess(params string[] args) : this(null, args)
    {
    }

    /// <summary>
    /// The game with exactly these arguments, started through /bin/sh with this redirection (for example "2>&amp;-"),
    /// so that its standard streams can be closed or sent elsewhere.
    /// </summary>
    public static GameProcess Redirected(string redirection, params string[] args) => new(redirection, args);

    /// <summary>
    /// The game started by another program: the launcher's command line, then the game's own (for example unshare,
    /// to run the game in a mount namespace of its own). The launcher must end by running what follows it.
    /// </summary>
    public static GameProcess Launched(string[] launcher, params string[] args) => new(null, args, null, launcher);

    /// <summary>The same as <see cref="Redirected(string, string[])"/> with these variables set in the game's environment.</summary>
    public static GameProcess Redirected(string redirection, string[] args, params (string Name, string Value)[] environment) =>
        new(redirection, args, environment.ToDictionary(e => e.Name, e => (string?)e.Value));

    /// <summary>The game with exactly these arguments and these changes to the environment (null removes a variable).</summary>
    public static GameProcess WithEnvironment(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        new(null, args, environment);

    /// <summary>The game with exactly these arguments, started by a wrapper command that ends in exec "$@".</summary>
    public static GameProcess Wrapped(string[] wrapper, params string[] args) => new(null, args, null, wrapper);

    // The SDK names the dotnet it runs the tests with; plain "dotnet" from the PATH otherwise.
    static string Host => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";

    GameProcess(string? redirection, string[] arguments, IReadOnlyDictionary<string, string?>? environment = null, string[]? wrapper = null)
    {
        var start = new ProcessStartInfo(wrapper?[0] ?? (redirection == null ? Host : "/bin/sh"))
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
        };
        if (wrapper != null)
        {
            foreach (var w in wrapper.Skip(1)) start.ArgumentList.Add(w);
            start.ArgumentList.Add(Host);
        }
        if (redirection != null)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add("exec \"$0\" \"$@\" " + redirection);
            start.ArgumentList.Add(Host);
        }
        start.ArgumentList.Add(Dll);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (name, value) in environment)
            {
                if (value == null) start.Environment.Remove(name);
                else start.Environment[name] = value;
            }
        _process = new Process { StartInfo = start };
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.Start();
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    void Append(string? line)
    {
        if (line == null) return;
        lock (_log) _log.Append(line).Append('\n');
    }

    public string Log
    {
        get { lock (_log) return _log.ToString(); }
    }

    public bool HasExited => _process.HasExited;

    public int Id => _process.Id;

    public int ExitCode => _process.ExitCode;

    /// <summary>SIGKILL: no handler of the game runs, no buffer is flushed.</summary>
    public void Kill()
    {
        try { _process.Kill(entireProcessTree: false); }
        catch (InvalidOperationException) { /* it had already ended */ }
        // Also waits for the log streams to reach their end.
        _process.WaitForExit();
    }

    /// <summary>Waits for the game to end by itself; false if it is still running after the time given.</summary>
    public bool WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit)) return false;
        _process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }
}
