using Beltworks.Engine;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// Tells the player, in the game's notice, when progress stops being saved (once, with the folder) and
/// when saving works again. Lives as long as the scene "game"; the archive manager outlives it.
/// </summary>
public class SaveNotice : Component
{
    /// <summary>The failure stays up longer than an ordinary notice: it has a folder to read.</summary>
    public const float FailureSeconds = 6f;
    public const int FailedTextId = 760;
    public const int RecoveredTextId = 761;

    public Toast? toast;
    ArchiveMgr? archive;

    protected override void Start()
    {
        archive = ArchiveMgr.getInst();
        if (archive == null) return;
        archive.savingChanged += tell;
        if (!archive.lastSaveSucceeded) tell(false);
    }

    protected override void OnDestroy()
    {
        if (archive != null) archive.savingChanged -= tell;
    }

    void tell(bool works)
    {
        var data = GameDataMgr.getInst();
        if (toast == null || data == null) return;
        if (works) toast.show(data.getLanguageTxt(RecoveredTextId));
        else toast.show(string.Format(data.getLanguageTxt(FailedTextId), AppPaths.DataFolder), FailureSeconds);
    }
}
