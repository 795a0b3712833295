using System.Reflection;
using Reef;
using Reef.Raylib;

namespace Shoal;

public static class Program
{
    /// <summary>The project's Version, which the build writes into the assembly.</summary>
    public static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static int Main(string[] args)
    {
        StartupTrace.Mark("main");
        HostOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("Shoal: " + e.Message);
            Console.Error.Write(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.Write(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.Out.WriteLine("Shoal " + Version);
            return 0;
        }

        ScriptRunner? script = null;
        if (options.ScriptPath != null)
        {
            try { script = ScriptRunner.Load(options.ScriptPath); }
            catch (ScriptException e)
            {
                Console.Error.WriteLine("Shoal: " + e.Message);
                return 2;
            }
        }

        if (options.LogPath != null)
        {
            try { Log.OpenFile(options.LogPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Shoal: cannot write the log file '{options.LogPath}': {e.Message}");
                return 2;
            }
        }

        if (options.DataDir != null) Platform.PersistentDataPath = Path.GetFullPath(options.DataDir);
        if (options.Seed is int seed) GameRandom.Seed(seed);

        if (options.Headless)
            return new HeadlessHost(ShoalScene.Create(), options.FixedFrame).Run(script);
        // The scene is built on a worker thread while the window opens.
        return RaylibHost.Run(options, ShoalScene.Create, script, Tools.DataFolder + WindowSettings.FileName);
    }
}
