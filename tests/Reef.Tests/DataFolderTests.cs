using Reef;

namespace Reef.Tests;

public class DataFolderTests
{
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
        string? Environment(string name) => name == (system == DesktopSystem.Windows ? "APPDATA" : "XDG_DATA_HOME") ? variable : null;
        Assert.Equal(expected, Platform.DefaultDataPath(system, Environment, home, _ => true, out _));
    }

    // A home that is missing used to turn into "", which put the record at /.local/share/Shoal.
    [Theory]
    // system, the variable's value, home, which folders exist -> the data folder, or null when there is none
    [InlineData(DesktopSystem.Linux, null, "/home/gone", "", null)]
    [InlineData(DesktopSystem.Linux, null, "", "", null)]
    [InlineData(DesktopSystem.Linux, null, "/", "/", null)]
    [InlineData(DesktopSystem.Linux, null, "//", "//", null)]
    [InlineData(DesktopSystem.Linux, null, "home/ada", "home/ada", null)]
    [InlineData(DesktopSystem.Linux, "/", "/home/gone", "/", null)]
    [InlineData(DesktopSystem.Linux, "/", "/home/ada", "/home/ada", "/home/ada/.local/share/Shoal")]
    // An absolute XDG_DATA_HOME needs no home at all; the game makes the folder.
    [InlineData(DesktopSystem.Linux, "/srv/data", "/home/gone", "", "/srv/data/Shoal")]
    [InlineData(DesktopSystem.Linux, "/srv/data", "", "", "/srv/data/Shoal")]
    [InlineData(DesktopSystem.MacOS, null, "/Users/gone", "", null)]
    [InlineData(DesktopSystem.MacOS, null, "", "", null)]
    [InlineData(DesktopSystem.Windows, null, "", "", null)]
    [InlineData(DesktopSystem.Windows, null, @"C:\Users\Gone", "", null)]
    [InlineData(DesktopSystem.Windows, null, @"C:\", @"C:\", null)]
    [InlineData(DesktopSystem.Windows, @"C:\", @"C:\Users\Ada", @"C:\Users\Ada", @"C:\Users\Ada\AppData\Roaming\Shoal")]
    [InlineData(DesktopSystem.Windows, @"D:\Roaming", "", "", @"D:\Roaming\Shoal")]
    public void Without_a_usable_home_there_is_no_data_folder_and_never_one_at_the_root(DesktopSystem system, string? variable, string home, string existing, string? expected)
    {
        string? Environment(string name) => name == (system == DesktopSystem.Windows ? "APPDATA" : "XDG_DATA_HOME") ? variable : null;
        string? chosen = Platform.DefaultDataPath(system, Environment, home, f => existing.Length > 0 && f == existing, out string why);
        Assert.Equal(expected, chosen);
        if (chosen == null) Assert.Contains("--data-dir", why);
    }
}
