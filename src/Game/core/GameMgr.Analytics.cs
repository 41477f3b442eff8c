/// <summary>The game state's reports to the analytics facade (which exists before the scene "game").</summary>
public partial class GameMgr
{
    partial void reportFirstLevel() => PlatformHelper.getInst()?.umengLevel(2, 1);

    partial void reportDailyLogin(int days) =>
        PlatformHelper.getInst()?.AGEverydayLoginEvent(days, level, maxUnlockEngineID);
}
