using System.Reflection;
using System.Runtime.InteropServices;
using Reef;
using Reef.Raylib;

namespace Shoal;

public static class Program
{
    /// <summary>The project's Version, which the build writes into the assembly.</summary>
    public static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    const uint AttachParentProcess = unchecked((uint)-1);

    [DllImport("kernel32.dll")]
    static extern int AttachConsole(uint processId);

    // Held until the process ends, after the last save is on the disk; the system lets it go however the end comes.
    static FolderLock? _folderLock;

    public static int Main(string[] args)
    {
        // A window program on Windows has no console of its own: the help, the version and the errors of the
        // command line go to the console it was started from, if there is one (none from the desktop).
        if (OperatingSystem.IsWindows()) AttachConsole(AttachParentProcess);
        StartupTrace.Mark("main");
        HostOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            Log.ToTerminal("Shoal: " + e.Message + "\n" + CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            try { Console.Out.Write(CommandLine.Usage); }
            catch (IOException) { /* nobody is reading */ }
            return 0;
        }
        if (options.Version)
        {
            try { Console.Out.WriteLine("Shoal " + Version); }
            catch (IOException) { /* nobody is reading */ }
            return 0;
        }

        ScriptRunner? script = null;
        if (options.ScriptPath != null)
        {
            try { script = ScriptRunner.Load(options.ScriptPath); }
            catch (ScriptException e)
            {
                Log.ToTerminal("Shoal: " + e.Message + "\n");
                return 2;
            }
        }

        if (options.DataDir != null) Platform.PersistentDataPath = Path.GetFullPath(options.DataDir);
        else if (Platform.DefaultDataPath(out string noFolder) == null)
        {
            Log.ToTerminal("Shoal: " + noFolder + "\n");
            return 1;
        }
        string folder = Path.GetFullPath(Tools.DataFolder);

        // Opening the log truncates it: it must never be the record or anything else the game keeps.
        if (options.LogPath != null && FilePaths.IsSameOrInside(options.LogPath, folder))
        {
            Log.ToTerminal($"Shoal: --log '{options.LogPath}' lies in the data folder {folder}; give a file outside it\n");
            return 2;
        }

        _folderLock = FolderLock.Take(folder, out string? lockProblem);
        if (_folderLock == null)
        {
            Log.Error($"Another copy of the game is running on the data folder {folder}; only one may use it at a time, so this one ends");
            // Started from the desktop, nobody reads standard error: the player is told in a window too (a script's
            // run is watched by whoever started it, on standard error).
            if (!options.Headless && options.ScriptPath == null)
                NoticeWindow.Show(new[] { "Shoal is already running.", "Only one copy can use your saved game", "at a time, so this one closes.", "Press any key or click to close." });
            return 1;
        }

        if (options.LogPath != null)
        {
            try { Log.OpenFile(options.LogPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.ToTerminal($"Shoal: cannot write the log file '{options.LogPath}': {e.Message}\n");
                return 2;
            }
        }

        if (lockProblem != null) Log.Warning($"The data folder {folder} could not be locked ({lockProblem}); running without the lock");
        else SaveQueue.RemoveLeftovers(folder);

        if (options.Seed is int seed) GameRandom.Seed(seed);

        if (options.Headless)
            return new HeadlessHost(ShoalScene.Create(), options.FixedFrame).Run(script);
        // The scene is built on a worker thread while the window opens.
        return RaylibHost.Run(options, ShoalScene.Create, script, Tools.DataFolder + WindowSettings.FileName);
    }
}
