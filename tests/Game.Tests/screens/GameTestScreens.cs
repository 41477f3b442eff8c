using Beltworks.Engine;

namespace GameTests;

/// <summary>The main screen's parts as the tests reach them, in the real scene "game".</summary>
static class GameTestScreens
{
    /// <summary>The coordinator's tip dialog.</summary>
    public static CommonTipUI Tip() => GameUIMgr.getInst()!.tipUI!;

    public static TopPanelUI TopPanel() => GameUIMgr.getInst()!.GameObject.GetComponentInChildren<TopPanelUI>(true)!;

    /// <summary>
    /// The player of the tests is outside the EU (the test machine's region is unknown, which the
    /// platform counts as inside), so a first start asks no consent unless a test asks for it.
    /// </summary>
    public static readonly LaunchSettings OutsideEu = WithEu(false);

    /// <summary>The normal start with "isEU" answered <paramref name="eu"/> (null: from the system's region).</summary>
    public static LaunchSettings WithEu(bool? eu) =>
        new() { Platform = new PlatformSettings { Desktop = new DesktopHostSettings { Eu = eu } } };

    /// <summary>Opens "GameMainScreen" and steps until the scene "game" has run a few frames.</summary>
    public static GameMgr OpenGame(HeadlessHost host)
    {
        GameScenes.Register(GameTestScreens.OutsideEu);
        SceneManager.LoadScene(GameScenes.Main);
        Assert.True(host.StepUntil(() => SceneManager.ActiveSceneName == GameScenes.Game && GameMgr.hasInst, 600));
        host.Step(3);
        return GameMgr.getInst();
    }

    /// <summary>Moves the time of the last save back by <paramref name="seconds"/>, as if the player had been away.</summary>
    public static void AwayFor(GameMgr gm, int seconds) =>
        gm.lastOffLineTime = GameDataUtils.getCurTicks() - TimeSpan.FromSeconds(seconds).Ticks;
}
