using System.Reflection;

namespace Game.Core;

/// <summary>The game's version ("1.0.0"), from the build's one version number.</summary>
public static class GameVersion
{
    /// <summary>The version as the player sees it: major.minor.patch, with no build metadata.</summary>
    public static readonly string text = Read();

    /// <summary>"Beltworks 1.0.0".</summary>
    public static string title => "Beltworks " + text;

    static string Read()
    {
        var asm = typeof(GameVersion).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) info = asm.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }
}
