namespace Beltworks.Engine;

/// <summary>
/// The system clipboard's text. The window host connects the real clipboard when it opens; without one
/// (headless runs, tests) the text is kept in memory, so copy and paste still meet.
/// </summary>
public static class Clipboard
{
    sealed class ClipboardState
    {
        public string memory = "";
        public Func<string?>? _reader;
        public Action<string>? _writer;
    }

    static ClipboardState S => PerContext<ClipboardState>.Get();

    static string memory { get => S.memory; set => S.memory = value; }

    /// <summary>Reads the clipboard's text; set by the window host.</summary>
    public static Func<string?>? Reader { get => S._reader; set => S._reader = value; }
    /// <summary>Puts text on the clipboard; set by the window host.</summary>
    public static Action<string>? Writer { get => S._writer; set => S._writer = value; }

    public static string GetText()
    {
        string text;
        try { text = Reader != null ? Reader() ?? "" : memory; }
        catch (Exception e)
        {
            Log.Warn($"clipboard: cannot read it: {e.Message}");
            text = "";
        }
        // what the system's clipboard held comes from outside the world: a replay gives the recorded text
        return Outside.Answer(text) ?? "";
    }

    public static void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        memory = text;
        try { Writer?.Invoke(text); }
        catch (Exception e) { Log.Warn($"clipboard: cannot write it: {e.Message}"); }
    }

}
