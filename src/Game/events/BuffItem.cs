using System.Collections;
using Beltworks.Engine;
using Game.Core;

namespace Game.Events;

/// <summary>
/// One running buff in the buff list: the kind's icon, a bar that empties as it runs out and the time
/// left as mm:ss. It owns the buff's one-second countdown and lowers the record's seconds itself, so
/// the save always holds what the screen shows; at 0 it asks the event panel to end the buff. The
/// permanent doubled-sale buff shows a full bar and a fixed label instead.
/// </summary>
public class BuffItem : Component
{
    /// <summary>Language text of the permanent buff's label.</summary>
    public const int PermanentLabelText = 172;

    public Label? timeTxt;
    public Image? bar;
    public Image? icon;
    public EventBuffInfo? info;
    public int totalTime;
    public int h;
    public int s;
    public EventUI? eventUI;
    /// <summary>Whether it wears its half-height face (a crowded row, <see cref="BuffRow"/>).</summary>
    public bool compact;
    /// <summary>False while it counts down behind another item of its kind, which shows for both.</summary>
    public bool shown { get; private set; } = true;
    Coroutine? countdown;
    bool permanent;
    Graphic[]? graphics;
    Action<string>? relabel;

    protected override void Awake()
    {
        timeTxt ??= Transform.Find("timeTxt")?.GameObject.GetComponent<Label>();
        bar ??= Transform.Find("bar")?.GameObject.GetComponent<Image>();
        icon ??= Transform.Find("timeIcon")?.GameObject.GetComponent<Image>();
        if (timeTxt != null) timeTxt.Text = "00:00";
    }

    /// <summary>Shows or hides its pictures and texts; it stays active, so its countdown goes on.</summary>
    public void setShown(bool on)
    {
        if (shown == on) return;
        shown = on;
        graphics ??= GetComponentsInChildren<Graphic>(true);
        foreach (var g in graphics) g.Enabled = on;
    }

    protected override void OnDestroy()
    {
        if (relabel != null && GameMgr.hasInst) GameMgr.getInst().languageEvent -= relabel;
    }

    public void init(EventBuffInfo info)
    {
        this.info = info;
        totalTime = info.totalTime;
        if (icon != null) icon.Sprite = EventIcons.load(EventIcons.buffIcon(info.type));
        updateBar();
        updateTime();
        if (countdown != null) StopCoroutine(countdown);
        countdown = StartCoroutine(downTime());
    }

    /// <summary>Re-reads the record; the permanent buff turns into its fixed face and stops counting for good.</summary>
    public void updateUI()
    {
        if (info == null) return;
        totalTime = info.totalTime;
        if (!info.isPermanent || permanent) return;
        permanent = true;
        if (countdown != null) StopCoroutine(countdown);
        countdown = null;
        if (bar != null) bar.FillAmount = 1;
        writePermanentLabel();
        if (GameMgr.hasInst) GameMgr.getInst().languageEvent += relabel = _ => writePermanentLabel();
    }

    void writePermanentLabel()
    {
        if (timeTxt == null) return;
        timeTxt.Text = GameDataMgr.getInst()?.getLanguageTxt(PermanentLabelText) ?? "×2";
    }

    /// <summary>Minutes and seconds; minutes get a leading 0 below 600 s, seconds below 10.</summary>
    public static string timeText(int times) => new string(writeTime(stackalloc char[TimeChars], times));

    // "mm:ss" of the longest time: ten digits of minutes, the colon and two of seconds
    const int TimeChars = 13;

    /// <summary>The characters of <see cref="timeText"/>, written into <paramref name="dst"/> (room for 13).</summary>
    public static ReadOnlySpan<char> writeTime(Span<char> dst, int times)
    {
        if (times < 0) times = 0;
        int m = times / 60, sec = times % 60;
        int i = dst.Length;
        dst[--i] = (char)('0' + sec % 10);
        dst[--i] = (char)('0' + sec / 10);
        dst[--i] = ':';
        do
        {
            dst[--i] = (char)('0' + m % 10);
            m /= 10;
        } while (m > 0);
        if (times < 600) dst[--i] = '0';
        return dst[i..];
    }

    void updateTime()
    {
        if (info == null) return;
        h = info.times / 60;
        s = info.times % 60;
        // into the label's own characters: a countdown writes its text every second
        timeTxt?.SetText(writeTime(stackalloc char[TimeChars], info.times));
    }

    void updateBar()
    {
        if (bar != null && info != null) bar.FillAmount = totalTime > 0 ? (float)info.times / totalTime : 0;
    }

    IEnumerator downTime()
    {
        // Ticks on whole seconds from the start, so frame lengths do not add up to a drift.
        float next = Time.GameTime + 1;
        while (true)
        {
            // waited out frame by frame: a new wait object every second would be garbage
            while (Time.GameTime < next) yield return null;
            next += 1;
            if (info == null) yield break;
            info.times -= 1;
            updateTime();
            updateBar();
            if (info.times <= 0)
            {
                countdown = null;
                (eventUI ?? EventUI.getInst())?.removeBuffItem(this);
                yield break;
            }
        }
    }
}
