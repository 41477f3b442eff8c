namespace Game.Menus;

/// <summary>
/// What the menus ask of the main screen's coordinator, which lives above them: set by the wiring of
/// the scene "game". Unset, the request is dropped (and logged by the caller).
/// </summary>
public static class MenuHooks
{
    /// <summary>The coordinator's <c>openSecret(isGameStart)</c>: the privacy entry point.</summary>
    public static Action<bool>? openSecret;
    /// <summary>The coordinator's <c>openLanguageUI(isStart)</c>: makes the language panel.</summary>
    public static Action<bool>? openLanguageUI;
}
