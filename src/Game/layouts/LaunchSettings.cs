using Game.Platform;

namespace Game.Layouts;

/// <summary>
/// What a run of the game is started with: made once by the app from its command line (tests and the
/// bench make their own) and handed to <see cref="GameScenes.Register"/>, whose scenes give each part to
/// the piece it belongs to (the archive manager, the platform services). Nothing reads it back from a
/// static; the defaults are a player's normal start.
/// </summary>
public sealed record LaunchSettings
{
    /// <summary>Developer switch (--clear-save): start from a new archive and clear the preferences.</summary>
    public bool ClearSave { get; init; }
    /// <summary>Developer switch (--test-archive): play the level-180 test archive (saves go to a file of its own).</summary>
    public bool TestArchive { get; init; }
    /// <summary>The native layer's stand-in and the developer's trial video (--videos, --try-video).</summary>
    public PlatformSettings Platform { get; init; } = new();
}
