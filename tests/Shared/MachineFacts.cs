namespace Beltworks.TestSupport;

/// <summary>
/// A test that writes to /dev/full, the device that is always full; skipped, with the reason, where this
/// machine has none. <see cref="InWindow"/> also needs xvfb-run, to run the game's window under it.
/// </summary>
public sealed class DevFullFactAttribute : FactAttribute
{
    public const string Device = "/dev/full";

    public DevFullFactAttribute()
    {
        if (!File.Exists(Device)) Skip = $"this machine has no {Device} (a device that is always full); the full-disk test needs it";
    }

    public bool InWindow
    {
        get => false;
        init
        {
            if (value && Skip == null && Display.FindOnPath("xvfb-run", Environment.GetEnvironmentVariable("PATH")) == null)
                Skip = "xvfb-run is not installed (apt-get install xvfb xauth libgl1-mesa-dri); the window test needs it";
        }
    }
}

/// <summary>A test that reads a file or folder of this machine; skipped, with the reason, where it is not there.</summary>
public sealed class NeedsPathFactAttribute : FactAttribute
{
    public NeedsPathFactAttribute(string path, string what)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) Skip = $"this machine has no {path} ({what}); the test reads it";
    }
}

/// <summary>
/// A test that sends SIGINT to a game it starts; skipped, with the reason, when this process ignores SIGINT
/// (a shell starts background commands so when it has no job control): the game inherits that, and the
/// signal never reaches it.
/// </summary>
public sealed class SigintFactAttribute : FactAttribute
{
    public SigintFactAttribute()
    {
        if (Ignored(2)) Skip = "this test process ignores SIGINT (started in the background without job control), and so would the game it starts";
    }

    /// <summary>Whether this process ignores <paramref name="signal"/>, as /proc/self/status says (false where there is none).</summary>
    public static bool Ignored(int signal)
    {
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
