namespace Reef;

public enum DesktopSystem { Linux, Windows, MacOS }

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>What the game asks of the machine it runs on.</summary>
public static class Platform
{
    static string? _dataPath;

    /// <summary>The per-user writable folder; set by the host from --data-dir, else the system's convention.</summary>
    public static string PersistentDataPath
    {
        get => _dataPath ??= DefaultDataPath();
        set => _dataPath = value;
    }

    public static string DefaultDataPath() => DefaultDataPath(
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The per-user folder each system keeps application data in, followed by "Shoal": $XDG_DATA_HOME (when it is
    /// an absolute path) or ~/.local/share on Linux, %APPDATA% on Windows, ~/Library/Application Support on macOS.
    /// Paths are joined with that system's separator, so that every system's choice can be checked on any of them.
    /// </summary>
    public static string DefaultDataPath(DesktopSystem system, Func<string, string?> environment, string home)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
                {
                    string? appData = environment("APPDATA");
                    // A relative %APPDATA% would put the record wherever the game happened to be started.
                    string root = IsWindowsRooted(appData) ? appData!.TrimEnd('\\', '/') : home.TrimEnd('\\', '/') + @"\AppData\Roaming";
                    return root + @"\Shoal";
                }
            case DesktopSystem.MacOS:
                return home.TrimEnd('/') + "/Library/Application Support/Shoal";
            default:
                {
                    string? xdg = environment("XDG_DATA_HOME");
                    // The XDG rules say a relative value is to be ignored.
                    string root = !string.IsNullOrEmpty(xdg) && xdg.StartsWith('/') ? xdg.TrimEnd('/') : home.TrimEnd('/') + "/.local/share";
                    return root + "/Shoal";
                }
        }
    }

    static bool IsWindowsRooted(string? path) =>
        !string.IsNullOrEmpty(path) && (path.StartsWith(@"\\", StringComparison.Ordinal)
            || path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/');

    /// <summary>Tests set this to pretend the network is down.</summary>
    public static Func<NetworkReachability>? ReachabilityOverride { get; set; }

    public static NetworkReachability InternetReachability =>
        ReachabilityOverride?.Invoke() ?? ProbeReachability();

    static NetworkReachability ProbeReachability()
    {
        try
        {
            foreach (var nic in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != System.Net.NetworkInformation.OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType == System.Net.NetworkInformation.NetworkInterfaceType.Loopback) continue;
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (Exception)
        {
            // Some sandboxes refuse the query; treat that as no network rather than failing the caller.
        }
        return NetworkReachability.NotReachable;
    }

    /// <summary>Who opens web addresses; the default hands them to the desktop's opener.</summary>
    public static Action<string> UrlOpener { get; set; } = DesktopOpen;

    /// <summary>Opens an http or https address in the browser; anything else is logged and refused.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refusing to open '{url}': only http and https addresses are opened");
            return false;
        }
        try
        {
            UrlOpener(uri.AbsoluteUri);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    static void DesktopOpen(string url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        // The address goes as one argument, never through a shell.
        var psi = new System.Diagnostics.ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        System.Diagnostics.Process.Start(psi)?.Dispose();
    }

    /// <summary>The region name the desktop reports (for example "CN" or "US").</summary>
    public static string Region
    {
        get
        {
            try { return System.Globalization.RegionInfo.CurrentRegion.TwoLetterISORegionName; }
            catch (Exception) { return "US"; }
        }
    }

    /// <summary>A desktop has nothing to vibrate.</summary>
    public static void Vibrate() { }
}
