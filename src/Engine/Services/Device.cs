using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;

namespace Beltworks.Engine;

/// <summary>The system languages the device reports, by their usual names.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    Korean,
    German,
    French,
    Spanish,
    Portuguese,
    Russian,
    Italian,
    Dutch,
    Arabic,
    Turkish,
    Thai,
    Vietnamese,
    Indonesian,
    Polish,
}

/// <summary>What the game asks of the machine it runs on: screen, language, network, region, opening an address.</summary>
public static class Device
{
    sealed class DeviceState
    {
        public string? languageOverride;
        public string? regionOverride;
        public bool? networkOverride;
        public readonly List<string> OpenedUrls = new();
        public Func<string, bool>? _openUrlHandler;
    }

    static DeviceState S => PerContext<DeviceState>.Get();

    static string? languageOverride { get => S.languageOverride; set => S.languageOverride = value; }
    static string? regionOverride { get => S.regionOverride; set => S.regionOverride = value; }
    static bool? networkOverride { get => S.networkOverride; set => S.networkOverride = value; }

    public static int ScreenWidth => Screen.Width;
    public static int ScreenHeight => Screen.Height;

    /// <summary>The user interface culture's name ("en-US", "zh-Hans-CN" …), or the LANG variable when that culture is the invariant one.</summary>
    public static string CultureName
    {
        get
        {
            if (languageOverride != null) return languageOverride;
            var name = CultureInfo.CurrentUICulture.Name;
            if (!string.IsNullOrEmpty(name)) return name;
            var lang = Environment.GetEnvironmentVariable("LC_ALL");
            if (string.IsNullOrEmpty(lang)) lang = Environment.GetEnvironmentVariable("LANG");
            if (string.IsNullOrEmpty(lang)) return "";
            // "zh_TW.UTF-8@x" → "zh-TW"
            var cut = lang.IndexOfAny(['.', '@']);
            if (cut >= 0) lang = lang[..cut];
            return lang == "C" || lang == "POSIX" ? "" : lang.Replace('_', '-');
        }
    }

    /// <summary>Two-letter ISO code of the system language, lower case ("en", "zh" …), or "" when unknown.</summary>
    public static string LanguageCode
    {
        get
        {
            var name = CultureName;
            var dash = name.IndexOf('-');
            var code = (dash >= 0 ? name[..dash] : name).ToLowerInvariant();
            return code.Length is 2 or 3 ? code : "";
        }
    }

    public static SystemLanguage SystemLanguage => LanguageFromCulture(CultureName);

    /// <summary>Maps a culture name ("pt-BR", "zh-Hant", "zh_TW") to a <see cref="SystemLanguage"/>.</summary>
    public static SystemLanguage LanguageFromCulture(string? cultureName)
    {
        if (string.IsNullOrWhiteSpace(cultureName)) return SystemLanguage.Unknown;
        var parts = cultureName.Replace('_', '-').ToLowerInvariant().Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return SystemLanguage.Unknown;
        switch (parts[0])
        {
            case "en": return SystemLanguage.English;
            case "zh":
                // Traditional script, or the regions that write it.
                foreach (var p in parts.Skip(1))
                    if (p is "hant" or "tw" or "hk" or "mo") return SystemLanguage.ChineseTraditional;
                return SystemLanguage.ChineseSimplified;
            case "ja": return SystemLanguage.Japanese;
            case "ko": return SystemLanguage.Korean;
            case "de": return SystemLanguage.German;
            case "fr": return SystemLanguage.French;
            case "es": return SystemLanguage.Spanish;
            case "pt": return SystemLanguage.Portuguese;
            case "ru": return SystemLanguage.Russian;
            case "it": return SystemLanguage.Italian;
            case "nl": return SystemLanguage.Dutch;
            case "ar": return SystemLanguage.Arabic;
            case "tr": return SystemLanguage.Turkish;
            case "th": return SystemLanguage.Thai;
            case "vi": return SystemLanguage.Vietnamese;
            case "id": return SystemLanguage.Indonesian;
            case "pl": return SystemLanguage.Polish;
            default: return SystemLanguage.Unknown;
        }
    }

    /// <summary>Two-letter region code ("DE", "US" …) of the current region, or "" when the system does not say.</summary>
    public static string RegionCode
    {
        get
        {
            if (regionOverride != null) return regionOverride;
            try
            {
                var region = RegionInfo.CurrentRegion;
                var code = region.TwoLetterISORegionName;
                // The invariant culture reports "IV"; no real region has that code.
                return code == "IV" ? "" : code.ToUpperInvariant();
            }
            catch (Exception) { return ""; }
        }
    }

    /// <summary>True when any network interface other than loopback is up. Never throws.</summary>
    public static bool IsNetworkReachable
    {
        get
        {
            if (networkOverride is bool forced) return forced;
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus != OperationalStatus.Up) continue;
                    if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                    return true;
                }
            }
            catch (Exception e)
            {
                Log.Warn($"device: cannot read network interfaces: {e.Message}");
            }
            return false;
        }
    }

    /// <summary>Addresses and folders handed to the opener, newest last (tests read it; the opener is not started while <see cref="OpenUrlHandler"/> is set).</summary>
    public static List<string> OpenedUrls => S.OpenedUrls;

    /// <summary>When set, replaces the desktop opener (tests, headless runs). Return true when the address was opened.</summary>
    public static Func<string, bool>? OpenUrlHandler { get => S._openUrlHandler; set => S._openUrlHandler = value; }

    /// <summary>
    /// Opens an http, https or mailto address with the desktop's opener. Anything else is refused and logged.
    /// The address is passed as one argument, never through a shell.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!IsAllowedUrl(url, out var uri))
        {
            Log.Warn($"device: refused to open \"{url}\"");
            return false;
        }
        var address = uri!.AbsoluteUri;
        Log.Info($"device: open {address}");
        OpenedUrls.Add(address);
        if (OpenUrlHandler is { } handler) return handler(address);
        try
        {
            var psi = OpenerFor(address);
            psi.UseShellExecute = false;
            psi.RedirectStandardOutput = false;
            psi.RedirectStandardError = false;
            using var process = Process.Start(psi);
            return process != null;
        }
        catch (Exception e)
        {
            Log.Warn($"device: cannot open {address}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Shows an existing folder in the desktop's file manager (an absolute path, passed as one argument, never
    /// through a shell). Goes to <see cref="OpenUrlHandler"/> instead when that is set.
    /// </summary>
    public static bool OpenFolder(string folder)
    {
        if (string.IsNullOrEmpty(folder) || !Path.IsPathFullyQualified(folder) || !Directory.Exists(folder) || folder.Any(char.IsControl))
        {
            Log.Warn($"device: refused to open the folder \"{folder}\"");
            return false;
        }
        Log.Info($"device: open folder {folder}");
        OpenedUrls.Add(folder);
        if (OpenUrlHandler is { } handler) return handler(folder);
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(folder);
            using var process = Process.Start(psi);
            return process != null;
        }
        catch (Exception e)
        {
            Log.Warn($"device: cannot open the folder {folder}: {e.Message}");
            return false;
        }
    }

    /// <summary>True for well-formed absolute http, https and mailto addresses without control characters.</summary>
    public static bool IsAllowedUrl(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 4096) return false;
        foreach (var c in url)
            if (char.IsControl(c)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeMailto)
            return false;
        if (parsed.Scheme != Uri.UriSchemeMailto && string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    static ProcessStartInfo OpenerFor(string address)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
        {
            // "start" is a shell built-in; rundll32's URL handler takes the address as one argument without a shell.
            psi = new ProcessStartInfo("rundll32.exe");
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
            psi = new ProcessStartInfo("open");
        else
            psi = new ProcessStartInfo("xdg-open");
        psi.ArgumentList.Add(address);
        return psi;
    }

    /// <summary>Test hooks: pin the language (a culture name), the region, or the network answer; null returns to the system's.</summary>
    public static void Override(string? cultureName = null, string? regionCode = null, bool? networkReachable = null)
    {
        languageOverride = cultureName;
        regionOverride = regionCode;
        networkOverride = networkReachable;
    }
}
