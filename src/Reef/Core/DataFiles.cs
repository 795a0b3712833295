namespace Reef;

public static class DataFiles
{
    /// <summary>
    /// True when the file with this identity (see <see cref="NativeFiles.Identity(string)"/>) is the folder or
    /// anything in it, however it was reached: a hard link or a bind mount has another name but the same inode.
    /// </summary>
    public static bool Holds(string folder, (ulong Device, ulong Inode)? file)
    {
        if (file == null || !Directory.Exists(folder)) return false;
        if (NativeFiles.Identity(folder) == file) return true;
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }))
                if (NativeFiles.Identity(entry) == file) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return false;
    }
}
