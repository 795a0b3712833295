namespace Reef;

public enum DesktopSystem { Linux, Windows, MacOS }

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>What the game asks of the machine it runs on.</summary>
public static class Platform
{
    static string? _dataPath;

    /// <summary>
    /// The per-user writable folder; set by the host from --data-dir, else the system's convention. A host checks
    /// <see cref="DefaultDataPath(out string)"/> first: without a home folder there is no convention to follow.
    /// </summary>
    public static string PersistentDataPath
    {
        get => _dataPath ??= DefaultDataPath(out string why) ?? throw new InvalidOperationException(why);
        set => _dataPath = value;
    }

    /// <summary>The system's data folder for the game, or null with the reason when this user has none.</summary>
    public static string? DefaultDataPath(out string why) => DefaultDataPath(
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux,
        Environment.GetEnvironmentVariable,
        // Not verified: a home that does not exist must be seen as such, not turned into "" (which made "/.local").
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        Directory.Exists, out why);

    /// <summary>
    /// The per-user folder each system keeps application data in, followed by "Shoal": $XDG_DATA_HOME (when it is
    /// an absolute path) or ~/.local/share on Linux, %APPDATA% on Windows, ~/Library/Application Support on macOS.
    /// Paths are joined with that system's separator, so that every system's choice can be checked on any of them.
    /// Null, with the reason, when the choice would rest on a home folder that is unset, relative, the root of the
    /// file system or missing: the record would land at the root, or in a folder the game cannot make, and the
    /// player's progress would be lost without a word.
    /// </summary>
    public static string? DefaultDataPath(DesktopSystem system, Func<string, string?> environment, string home,
        Func<string, bool> folderExists, out string why)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
                {
                    string? appData = environment("APPDATA");
                    // A relative %APPDATA% would put the record wherever the game happened to be started.
                    if (IsWindowsRooted(appData) && !IsWindowsRoot(appData!))
                    {
                        why = "";
                        return appData!.TrimEnd('\\', '/') + @"\Shoal";
                    }
                    return Under(home, IsWindowsRooted(home) && !IsWindowsRoot(home), folderExists, @"\AppData\Roaming\Shoal", "APPDATA", out why);
                }
            case DesktopSystem.MacOS:
                return Under(home, IsUnixRooted(home), folderExists, "/Library/Application Support/Shoal", "HOME", out why);
            default:
                {
                    string? xdg = environment("XDG_DATA_HOME");
                    // The XDG rules say a relative value is to be ignored; the root itself is nobody's data folder.
                    if (IsUnixRooted(xdg))
                    {
                        why = "";
                        return xdg!.TrimEnd('/') + "/Shoal";
                    }
                    return Under(home, IsUnixRooted(home), folderExists, "/.local/share/Shoal", "XDG_DATA_HOME", out why);
                }
        }
    }

    // The home folder joined with the rest, or null with what is wrong with it.
    static string? Under(string home, bool rooted, Func<string, bool> folderExists, string rest, string variable, out string why)
    {
        string? problem = home.Length == 0 ? "is not known"
            : !rooted ? $"'{home}' is not an absolute path below the root"
            : !folderExists(home) ? $"'{home}' does not exist"
            : null;
        if (problem == null)
        {
            why = "";
            return home.TrimEnd('\\', '/') + rest;
        }
        why = $"the home folder {problem}, so there is no data folder to keep the game's progress in; set HOME (or {variable}), or give --data-dir";
        return null;
    }

    static bool IsUnixRooted(string? path) => !string.IsNullOrEmpty(path) && path.StartsWith('/') && path.TrimEnd('/').Length > 0;

    static bool IsWindowsRoot(string path) => path.TrimEnd('\\', '/').Length <= 2;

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
        return Open(uri);
    }

    /// <summary>
    /// Opens a mailto: address with the desktop's mail handler. Only one plain address is taken (no list, no
    /// headers such as cc or body, nothing that could start a shell or pass options): anything else is refused.
    /// </summary>
    public static bool OpenMail(string address)
    {
        string to = address.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) ? address[7..] : address;
        if (!IsPlainMailAddress(to))
        {
            Log.Warning($"Refusing to open '{address}': only one plain e-mail address is opened");
            return false;
        }
        return Open(new Uri("mailto:" + to));
    }

    // local@domain.tld with the ordinary characters only: no spaces, quotes, '?', '&', '%' or a leading '-'.
    static bool IsPlainMailAddress(string s)
    {
        int at = s.IndexOf('@');
        if (s.Length > 254 || at <= 0 || at != s.LastIndexOf('@') || at == s.Length - 1) return false;
        string local = s[..at], domain = s[(at + 1)..];
        if (local.StartsWith('-') || local.StartsWith('.') || local.EndsWith('.') || local.Contains("..")) return false;
        foreach (char c in local)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '+' or '-')) return false;
        var labels = domain.Split('.');
        if (labels.Length < 2) return false;
        foreach (var label in labels)
        {
            if (label.Length == 0 || label.Length > 63 || label.StartsWith('-') || label.EndsWith('-')) return false;
            foreach (char c in label)
                if (!(char.IsAsciiLetterOrDigit(c) || c == '-')) return false;
        }
        return true;
    }

    static bool Open(Uri uri)
    {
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

    /// <summary>The region name the desktop's locale names (for example "CN" or "US"); "US" when it names none.</summary>
    public static string Region => RegionOf(Environment.GetEnvironmentVariable) ?? "US";

    /// <summary>
    /// The territory of the locale in force, as the C library picks it (LC_ALL, else LC_MESSAGES, else LANG):
    /// "zh_CN.UTF-8" gives "CN". The game runs without ICU, so RegionInfo knows no region; null for "C", "POSIX",
    /// or a locale without a two-letter territory.
    /// </summary>
    public static string? RegionOf(Func<string, string?> environment)
    {
        string? locale = null;
        foreach (var name in LocaleVariables)
            if (environment(name) is { Length: > 0 } value)
            {
                locale = value;
                break;
            }
        if (locale == null) return null;
        int end = locale.IndexOfAny(LocaleTail);
        var head = end < 0 ? locale.AsSpan() : locale.AsSpan(0, end);
        int underscore = head.IndexOf('_');
        if (underscore < 0) return null;
        var territory = head[(underscore + 1)..];
        if (territory.Length != 2 || !char.IsAsciiLetter(territory[0]) || !char.IsAsciiLetter(territory[1])) return null;
        return territory.ToString().ToUpperInvariant();
    }

    static readonly string[] LocaleVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };
    static readonly char[] LocaleTail = { '.', '@' };

    /// <summary>What makes the device shake; the window host rumbles a gamepad if one is plugged in. None headless.</summary>
    public static Action? Vibrator { get; set; }

    /// <summary>One short vibration, where the machine has something to vibrate.</summary>
    public static void Vibrate()
    {
        try { Vibrator?.Invoke(); }
        catch (Exception e) { Log.Warning("Could not vibrate: " + e.Message); }
    }

    /// <summary>Who puts text on the clipboard; the window host sets it. None headless, so copying fails there.</summary>
    public static Action<string>? ClipboardWriter { get; set; }

    /// <summary>Puts the text on the clipboard; false (and logged) when there is no clipboard or it refused.</summary>
    public static bool CopyToClipboard(string text)
    {
        if (ClipboardWriter is not { } write)
        {
            Log.Warning("There is no clipboard to copy to");
            return false;
        }
        try
        {
            write(text);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("Could not copy to the clipboard: " + e.Message);
            return false;
        }
    }
}
