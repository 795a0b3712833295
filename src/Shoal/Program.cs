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

    // The console's own code page (437, 936...) turns the Chinese log lines and names into '?': UTF-8 shows them,
    // and goes into a file or a pipe as the same bytes as on Linux. The console's page is given back at exit, since
    // the console is the player's and outlives the game. With no console there is nothing to set.
    static void SpeakUtf8OnTheConsole()
    {
        try
        {
            var before = Console.OutputEncoding;
            Console.OutputEncoding = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try { Console.OutputEncoding = before; }
                catch (IOException) { }
            };
        }
        catch (IOException) { }
    }

    public static int Main(string[] args)
    {
        // A window program on Windows has no console of its own: the help, the version and the errors of the
        // command line go to the console it was started from, if there is one (none from the desktop).
        if (OperatingSystem.IsWindows())
        {
            AttachConsole(AttachParentProcess);
            SpeakUtf8OnTheConsole();
        }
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
            // A hard link or a bind mount to the record gets past the check of names: compare the files themselves.
            try
            {
                if (!Log.OpenFile(options.LogPath, handle => !DataFiles.Holds(folder, NativeFiles.Identity(handle))))
                {
                    Log.ToTerminal($"Shoal: --log '{options.LogPath}' is a file of the data folder {folder}; give a file outside it\n");
                    return 2;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.ToTerminal($"Shoal: cannot write the log file '{options.LogPath}': {e.Message}\n");
                return 2;
            }
        }

        if (lockProblem != null) Log.Warning($"The data folder {folder} could not be locked ({lockProblem}); running without the lock");
        else
        {
            SaveQueue.RemoveLeftovers(folder);
            SaveQueue.Guard = _folderLock.Check;
        }

        // A record the player's user may not read is not damage: it is neither moved nor replaced. The game stops
        // rather than run on the defaults, where everything played would be lost or, saved, would replace the record.
        if (RecordStore.Unreadable(folder) is { } unreadable)
        {
            Log.Error(unreadable);
            return 1;
        }

        if (options.Seed is int seed) GameRandom.Seed(seed);

        int status = options.Headless
            ? new HeadlessHost(ShoalScene.Create(), options.FixedFrame).Run(script)
            // The scene is built on a worker thread while the window opens.
            : RaylibHost.Run(options, ShoalScene.Create, script, Tools.DataFolder + WindowSettings.FileName);
        // A script is a check: one whose last save did not land has not done what it says.
        if (status == 0 && script != null && SaveQueue.LastSaveFailed)
        {
            Log.Error("The last save failed; the script's run ends with status 1");
            return 1;
        }
        return status;
    }
}
