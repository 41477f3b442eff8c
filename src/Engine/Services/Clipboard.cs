namespace Beltworks.Engine;

/// <summary>
/// The system clipboard's text. The window host connects the real clipboard when it opens; without one
/// (headless runs, tests) the text is kept in memory, so copy and paste still meet.
/// </summary>
public static class Clipboard
{
    static string memory = "";

    /// <summary>Reads the clipboard's text; set by the window host.</summary>
    public static Func<string?>? Reader { get; set; }
    /// <summary>Puts text on the clipboard; set by the window host.</summary>
    public static Action<string>? Writer { get; set; }

    public static string GetText()
    {
        try { return Reader != null ? Reader() ?? "" : memory; }
        catch (Exception e)
        {
            Log.Warn($"clipboard: cannot read it: {e.Message}");
            return "";
        }
    }

    public static void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        memory = text;
        try { Writer?.Invoke(text); }
        catch (Exception e) { Log.Warn($"clipboard: cannot write it: {e.Message}"); }
    }

    internal static void Reset() => memory = "";

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ResetWithTheEngine() => EngineLoop.AddPartReset(Reset);
}
