using Game.Factory;

namespace Game.Core;

/// <summary>Where packaged files are read from.</summary>
public static class ResPath
{
    /// <summary>Sub-folder of the packaged assets that holds the three tables.</summary>
    public const string TableFolder = "Android/";

    public const string LanguageTable = "language.assetbundle";
    public const string LevelTable = "lvupExp.assetbundle";
    public const string UnitTable = "Unit.assetbundle";

    /// <summary>The packaged assets folder followed by "Android/".</summary>
    public static string TablePath =>
        Beltworks.Engine.AppPaths.AssetsFolder.TrimEnd('/', '\\') + "/" + TableFolder;
}
