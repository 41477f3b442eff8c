using Beltworks.Engine;

namespace GameTests;

/// <summary>The event strip's own labels (the daily boost's caption, the note that the events wait for it)
/// follow the language, though the strip is built before the game state exists.</summary>
[Collection("Clock")]
public class StripTextTests
{
    [Theory]
    [InlineData(4)] // German
    [InlineData(8)] // Russian
    public void The_daily_boost_caption_and_the_hold_note_follow_the_language(int language)
    {
        using var host = new HeadlessHost(width: 540, height: 960);
        GameTestScreens.OpenGame(host);
        var data = GameDataMgr.getInst()!;
        data.languageID = language;
        GameMgr.getInst().sendLanguageEvent();
        host.Step(2);
        var strip = GameUIMgr.getInst()!.Transform.Find(MainScreenLayout.HudName + "/eventStrip")!;
        var caption = strip.Find("DailyBoostUI/dailyBoostBtn/Text/label")!.GameObject.GetComponent<Label>()!;
        Assert.Equal(data.getLanguageTxt(124), caption.Text);
        // the note is hidden until the events wait: it takes the language when it shows
        var noteGo = strip.Find("EventUI/holdNote")!.GameObject;
        noteGo.SetActive(true);
        host.Step();
        var note = noteGo.Transform.Find("label")!.GameObject.GetComponent<Label>()!;
        Assert.Equal(data.getLanguageTxt(400), note.Text);
        Assert.NotEqual("Daily free super boost", caption.Text);
    }
}
