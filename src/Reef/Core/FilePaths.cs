namespace Reef;

public static class FilePaths
{
    static StringComparison Comparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The full path with every link on the way followed, as far as the path exists.</summary>
    public static string Resolve(string path) => Resolve(Path.GetFullPath(path), 0);

    static string Resolve(string full, int depth)
    {
        string root = Path.GetPathRoot(full) ?? "";
        string current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            string? target = null;
            try { target = info.LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            // A loop of links stops being followed; the system would refuse it anyway.
            if (target != null && depth < 40) next = Resolve(Path.GetFullPath(target, current), depth + 1);
            current = next;
        }
        return current;
    }

    /// <summary>True when the path is the folder or lies inside it, links followed on both sides.</summary>
    public static bool IsSameOrInside(string path, string folder)
    {
        string p = Resolve(path).TrimEnd(Path.DirectorySeparatorChar);
        string f = Resolve(folder).TrimEnd(Path.DirectorySeparatorChar);
        return p.Equals(f, Comparison) || p.StartsWith(f + Path.DirectorySeparatorChar, Comparison);
    }
}
