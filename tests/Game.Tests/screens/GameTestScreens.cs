namespace GameTests;

/// <summary>The main screen's parts as the tests reach them.</summary>
static class GameTestScreens
{
    /// <summary>A tip dialog on a canvas of its own, standing in for the main screen's.</summary>
    public static CommonTipUI Tip()
    {
        BaseUI.mainScreenUp = static () => true;
        var canvas = UiKit.ScreenCanvas("TestScreen", 10);
        return TipLayout.Build(canvas.Transform);
    }
}
