/*
 * Pins the folder that Platform.DefaultDataPath picks for each desktop system from an environment
 * lookup and a home folder. Both are passed in, so the rows for all three systems can run on one
 * machine. On Linux and Windows an absolute variable value wins, while a missing or relative one
 * falls back to a folder under home.
 */
using Reef;

namespace Reef.Tests;

public class DataFolderTests
{
    /// <summary>
    /// Expected paths use the separator of the row's system, not the host's, and a trailing
    /// separator is not doubled.
    /// </summary>
    [Theory]
    // system, the variable's value (APPDATA on Windows, XDG_DATA_HOME elsewhere), home -> the data folder
    [InlineData(DesktopSystem.Linux, null, "/home/ada", "/home/ada/.local/share/Shoal")]
    [InlineData(DesktopSystem.Linux, "", "/home/ada", "/home/ada/.local/share/Shoal")]
    [InlineData(DesktopSystem.Linux, "/srv/data/", "/home/ada", "/srv/data/Shoal")]
    [InlineData(DesktopSystem.Linux, "relative/data", "/home/ada", "/home/ada/.local/share/Shoal")]
    [InlineData(DesktopSystem.Windows, @"C:\Users\Ada\AppData\Roaming", @"C:\Users\Ada", @"C:\Users\Ada\AppData\Roaming\Shoal")]
    [InlineData(DesktopSystem.Windows, @"D:\Profiles\ada\", @"C:\Users\Ada", @"D:\Profiles\ada\Shoal")]
    [InlineData(DesktopSystem.Windows, @"\\server\profiles\ada", @"C:\Users\Ada", @"\\server\profiles\ada\Shoal")]
    [InlineData(DesktopSystem.Windows, null, @"C:\Users\Ada", @"C:\Users\Ada\AppData\Roaming\Shoal")]
    [InlineData(DesktopSystem.Windows, "Roaming", @"C:\Users\Ada", @"C:\Users\Ada\AppData\Roaming\Shoal")]
    [InlineData(DesktopSystem.MacOS, null, "/Users/ada", "/Users/ada/Library/Application Support/Shoal")]
    // macOS has no XDG convention: the variable, set by a shell profile, must not move the record.
    [InlineData(DesktopSystem.MacOS, "/Users/ada/.xdg", "/Users/ada", "/Users/ada/Library/Application Support/Shoal")]
    public void Each_system_keeps_the_record_where_its_applications_keep_theirs(DesktopSystem system, string? variable, string home, string expected)
    {
        // Answers to one name only, so a lookup of the wrong variable gets null and rows such as
        // /srv/data/ fail.
        string? Environment(string name) => name == (system == DesktopSystem.Windows ? "APPDATA" : "XDG_DATA_HOME") ? variable : null;
        Assert.Equal(expected, Platform.DefaultDataPath(system, Environment, home));
    }
}
