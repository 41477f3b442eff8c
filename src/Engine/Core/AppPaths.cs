namespace Beltworks.Engine;

/// <summary>Where the game reads its packaged files and keeps its own.</summary>
public static class AppPaths
{
    sealed class AppPathsState { public string? dataFolder, assetsFolder; }

    static AppPathsState S => PerContext<AppPathsState>.Get();

    static string? dataFolder { get => S.dataFolder; set => S.dataFolder = value; }
    static string? assetsFolder { get => S.assetsFolder; set => S.assetsFolder = value; }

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

    /// <summary>
    /// The read-only packaged assets: next to the executable under assets/, or, in a macOS application bundle
    /// (the executable in Contents/MacOS), under Contents/Resources/assets.
    /// </summary>
    public static string AssetsFolder
    {
        get => assetsFolder ??= FindAssets(AppContext.BaseDirectory);
        set => assetsFolder = Path.GetFullPath(value);
    }

    /// <summary>The assets folder for an executable in <paramref name="baseDirectory"/>.</summary>
    public static string FindAssets(string baseDirectory)
    {
        var beside = Path.Combine(baseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        var bundled = Path.GetFullPath(Path.Combine(baseDirectory, "..", "Resources", "assets"));
        return Directory.Exists(bundled) ? bundled : beside;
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
