namespace Beltworks.Engine;

/// <summary>Where the game reads its packaged files and keeps its own.</summary>
public static class AppPaths
{
    static string? dataFolder;
    static string? assetsFolder;

    /// <summary>
    /// The persistent per-user data folder: $XDG_DATA_HOME/Beltworks (else ~/.local/share/Beltworks) on Linux,
    /// the local application-data folder on Windows, Application Support on macOS; overridden by --data-dir.
    /// </summary>
    public static string DataFolder
    {
        get
        {
            dataFolder ??= DefaultDataFolder();
            Directory.CreateDirectory(dataFolder);
            return dataFolder;
        }
        set => dataFolder = Path.GetFullPath(value);
    }

    /// <summary>The read-only packaged assets, next to the executable under assets/.</summary>
    public static string AssetsFolder
    {
        get => assetsFolder ??= Path.Combine(AppContext.BaseDirectory, "assets");
        set => assetsFolder = Path.GetFullPath(value);
    }

    public static string DefaultDataFolder()
    {
        const string app = "Beltworks";
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), app);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", app);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, app);
        return Path.Combine(home, ".local", "share", app);
    }
}
