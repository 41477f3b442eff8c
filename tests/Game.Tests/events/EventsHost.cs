using Beltworks.Engine;
using Game.Events;

namespace GameTests;

/// <summary>The scene "game" as it is built (state, column, event panel, daily button) on the headless host.</summary>
public sealed class EventsHost : IDisposable
{
    public readonly HeadlessHost host;
    public readonly BeltScroll column;
    public readonly EventUI panel;
    public readonly DailyBoostUI daily;
    /// <summary>The notices opened: (type, tipInt).</summary>
    public readonly List<(TipType type, int tipInt)> notices = new();
    public GameMgr gm => GameMgr.getInst();

    EventsHost(HeadlessHost host, Archive archive)
    {
        this.host = host;
        var (levels, units) = FactoryScene.Tables();
        var stateGo = new GameObject("GameMgr");
        stateGo.SetActive(false);
        var gm = stateGo.AddComponent<GameMgr>();
        column = FactoryScene.BuildColumn();
        MenuLayouts.Register();
        GameWiring.Game(gm, column, GuideLayout.Create(), PanelLayout.Celebrations());
        EventLayout.AddSuperAccelerateLook(column.scrollMove!.mainCamera!);
        (panel, daily) = EventLayout.BuildScreen();
        GameWiring.Events(gm, panel, daily, column);
        panel.tipOpener = (type, done, tipInt) => { notices.Add((type, tipInt)); done(0); };
        gm.build(archive, levels, units);
        panel.GameObject.SetActive(true);
        daily.GameObject.SetActive(true);
        host.Step();
    }

    /// <summary>A returning player with <paramref name="lines"/> lines, at least level 2; <paramref name="edit"/> may change the archive.</summary>
    public static EventsHost Start(int lines = 3, Action<Archive>? edit = null, int seed = 12345, float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(seed: seed, frameTime: frameTime, width: 540, height: 960);
        var (levels, _) = FactoryScene.Tables();
        var archive = FactoryScene.PreviewArchive(lines, levels);
        archive.level = Math.Max(archive.level, 2);
        archive.guideIndex = 5;
        archive.dailyBoostDay = GameDataUtils.getCurDayString(); // used today unless a test says otherwise
        edit?.Invoke(archive);
        return new EventsHost(host, archive);
    }

    public float now => Time.GameTime;
    public bool offerShown => panel.havaNoUseBuff();

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="seconds"/> of game time.</summary>
    public bool until(Func<bool> condition, float seconds) => host.StepUntil(condition, (int)(seconds * 60) + 1);

    public void seconds(float s) => host.StepSeconds(s);

    public void Dispose() => host.Dispose();
}
