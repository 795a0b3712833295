namespace Reef;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>What the game asks of the machine it runs on.</summary>
public static class Platform
{
    static string? _dataPath;

    /// <summary>The per-user writable folder; set by the host from --data-dir or the XDG rules.</summary>
    public static string PersistentDataPath
    {
        get => _dataPath ??= DefaultDataPath();
        set => _dataPath = value;
    }

    public static string DefaultDataPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Shoal");
    }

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
