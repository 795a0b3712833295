using Reef;

namespace Shoal.Bench;

// Only the benchmarks that build the game's scene compile this (their project files name this folder too).
static partial class Bench
{
    /// <summary>
    /// The game's files as a benchmark uses them: the repository's assets, the player's data in a folder of the
    /// benchmark's own, and no log lines on standard error, where they would mix with the result lines.
    /// </summary>
    public static void UseGameFiles(string dataDir)
    {
        Log.ToStandardError = false;
        Resources.Root = Path.Combine(RepoRoot, "assets");
        Platform.PersistentDataPath = dataDir;
    }
}
