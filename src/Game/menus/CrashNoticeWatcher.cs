using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;

namespace Game.Menus;

/// <summary>Waits for a quiet main screen, then shows the <see cref="CrashNotice"/> of a report not yet told; idle afterwards.</summary>
public class CrashNoticeWatcher : Component
{
    public CrashNotice? notice;
    string? pending;
    float since;

    protected override void Start()
    {
        pending = CrashReport.unseen();
        since = Time.UnscaledTime;
        if (pending == null) Enabled = false;
    }

    protected override void Update()
    {
        if (pending == null || notice == null) { Enabled = false; return; }
        if (Time.UnscaledTime - since < CrashNotice.Delay || BaseUI.topDialog != null) return;
        notice.show(pending);
        pending = null;
        Enabled = false;
    }
}
