using System.Text;
using Reef;

namespace Shoal.Tests.Recorded;

/// <summary>What a recorded case leaves behind, byte for byte: the two data files and the log.</summary>
public sealed record RecordedOutput(byte[] User, byte[] State, byte[] Log)
{
    /// <summary>In the order of <see cref="RecordedGameTests"/>' files: user.txt, state.txt, log.txt.</summary>
    public byte[][] Files => new[] { User, State, Log };

    public static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
}

/// <summary>
/// One case played the way <c>Shoal --headless --data-dir DIR --seed N --script FILE --log LOG</c> plays it (the same
/// steps as Program.Main, in the same order), but in this process: the run is quick, and the network the gold dialog
/// asks about is pinned as up, so the result does not depend on the machine.
/// </summary>
public static class RecordedRun
{
    /// <summary>Stands for the run's temporary folder in the log, so that the bytes are the same on every run.</summary>
    public const string TempPlaceholder = "<temp>";

    public static RecordedOutput Play(string caseFolder, int seed)
    {
        string temp = Directory.CreateTempSubdirectory("shoal-recorded-").FullName;
        try
        {
            return Play(caseFolder, seed, temp);
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    static RecordedOutput Play(string caseFolder, int seed, string temp)
    {
        string dataDir = Path.Combine(temp, "data");
        string folder = Path.Combine(dataDir, "DataJson");
        Directory.CreateDirectory(folder);
        string start = Path.Combine(caseFolder, "user.txt");
        if (File.Exists(start)) File.Copy(start, Path.Combine(folder, "user.txt"));
        // A step that logs its script's name (a screenshot without a window) names the copy, which the placeholder hides.
        string scriptFile = Path.Combine(temp, "script.txt");
        File.Copy(Path.Combine(caseFolder, "script.txt"), scriptFile);
        var script = ScriptRunner.Load(scriptFile);

        Platform.PersistentDataPath = Path.GetFullPath(dataDir);
        Platform.ReachabilityOverride = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        Resources.Root = TestGame.AssetsFolder;
        Log.ToStandardError = false;

        var log = new StringBuilder();
        // The log file's form: Log.Write puts the level's prefix before the line and ends it with a newline.
        Action<LogLevel, string> sink = (level, line) =>
        {
            lock (log) log.Append(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" }).Append(line).Append('\n');
        };

        Scene? scene = null;
        try
        {
            string lockedFolder = Path.GetFullPath(Tools.DataFolder);
            using var folderLock = FolderLock.Take(lockedFolder, out string? lockProblem);
            Assert.True(folderLock != null, "the data folder is locked by another copy");
            // From here on the command line's --log file would be open.
            Log.Written += sink;
            if (lockProblem != null) Log.Warning($"The data folder {lockedFolder} could not be locked ({lockProblem}); running without the lock");
            else SaveQueue.RemoveLeftovers(lockedFolder);
            GameRandom.Seed(seed);

            scene = ShoalScene.Create();
            // The frame of the command line without --fixed-frame: 1/60 s.
            int status = new HeadlessHost(scene, HeadlessHost.DefaultFrame).Run(script);
            Assert.True(status == 0 && script.Error == null, $"the script stopped: {script.Error}");
            Assert.True(scene.ExceptionCount == 0, "the game threw:\n" + log);
            Tools.FlushSaves();
        }
        finally
        {
            Log.Written -= sink;
            Platform.ReachabilityOverride = null;
            scene?.NotifyQuitting();
            Scene.ClearCurrent();
        }

        string text;
        lock (log) text = log.ToString();
        // The log file is UTF-8 without a byte-order mark, as Log.OpenFile's writer leaves it.
        return new RecordedOutput(
            File.ReadAllBytes(Path.Combine(folder, "user.txt")),
            File.ReadAllBytes(Path.Combine(folder, "state.txt")),
            RecordedOutput.Utf8.GetBytes(WithoutTempPath(text, temp)));
    }

    /// <summary>The text with the temporary folder's full path replaced by the placeholder.</summary>
    public static string WithoutTempPath(string text, string temp)
    {
        string full = Path.GetFullPath(temp).TrimEnd(Path.DirectorySeparatorChar);
        return text.Replace(full, TempPlaceholder, StringComparison.Ordinal);
    }
}
