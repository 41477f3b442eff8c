using System.Numerics;
using Beltworks.Engine;
using Game.Core;
using Game.UI;

namespace Game.Layouts;

/// <summary>
/// The plain screen shown instead of the game when a table file cannot be used: what went wrong, which
/// file, that the progress is safe, and a button to quit. Its texts come from the text table when that
/// table loaded (or its error-screen rows can still be read), else from a built-in English fallback.
/// </summary>
public class LoadErrorScreen : Component
{
    public const string ObjectName = "loadError";
    const int TitleId = 330, FileId = 331, QuitId = 332, SafeId = 333;

    /// <summary>The technical message: file, line and problem.</summary>
    public string message = "";
    public string fileName = "";

    public static LoadErrorScreen Show(string fileName, string message)
    {
        var canvas = ScreenColumn.Canvas(ObjectName, sortingOrder: 100);
        var screen = canvas.GameObject.AddComponent<LoadErrorScreen>();
        screen.message = message;
        screen.fileName = fileName;
        screen.build(canvas.Transform);
        return screen;
    }

    void build(Transform root)
    {
        int column = GameDataMgr.getInst()?.languageID ?? GameDataMgr.DefaultLanguageID;
        Font.Current = Font.ForLanguage(column);

        UiKit.Cover("bg", root, UiKit.Sprite("ui/background"));
        var panel = UiKit.Rect("panel", root, new Vector2(0.5f, 0.5f), new Vector2(900, 1000));
        UiKit.Image(panel, UiKit.Sprite("ui/dialog_frame", 72), Color.White, sliced: true);

        var title = UiKit.Label(UiKit.Rect("Title", panel, new Vector2(0.5f, 1f), new Vector2(800, 140), new Vector2(0, -120)),
            text(TitleId, "Something went wrong"), 64, UiKit.Ink);
        title.BestFit = true;
        UiKit.Label(UiKit.Rect("Text", panel, new Vector2(0.5f, 0.5f), new Vector2(780, 300), new Vector2(0, 110)),
            string.Format(text(FileId, "The game file \"{0}\" is missing or damaged. Please reinstall the game."), fileName), 44, UiKit.Ink);
        UiKit.Label(UiKit.Rect("safe", panel, new Vector2(0.5f, 0.5f), new Vector2(780, 120), new Vector2(0, -80)),
            text(SafeId, "Don't worry, your progress is safe."), 40, UiKit.Steel);
        // The technical detail stays readable for a bug report; it is the log line, not a translated text.
        UiKit.Label(UiKit.Rect("detail", panel, new Vector2(0.5f, 0.5f), new Vector2(780, 110), new Vector2(0, -175)),
            message, 28, UiKit.Steel);

        var quit = UiKit.Button(UiKit.Rect("closeBtn", panel, new Vector2(0.5f, 0f), new Vector2(420, 130), new Vector2(0, 105)),
            "orange", text(QuitId, "Quit"));
        quit.OnClick.AddListener(Application.Quit);
    }

    string text(int id, string fallback)
    {
        var data = GameDataMgr.getInst();
        var t = data?.languageData != null ? data.getLanguageTxt(id) : ErrorTexts.Read(id, data?.languageID ?? GameDataMgr.DefaultLanguageID);
        return string.IsNullOrEmpty(t) ? fallback : t;
    }
}

/// <summary>Reads single rows of the text table without the table's checks, for the error screen only.</summary>
static class ErrorTexts
{
    public static string? Read(int id, int column)
    {
        try
        {
            var path = ResPath.TablePath + ResPath.LanguageTable;
            if (!File.Exists(path)) return null;
            var prefix = id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\t";
            foreach (var line in File.ReadLines(path))
            {
                if (!line.StartsWith(prefix, StringComparison.Ordinal)) continue;
                var cells = line.Split('\t');
                return column + 1 < cells.Length ? cells[column + 1].Replace("\\n", "\n") : null;
            }
        }
        catch (Exception e) { Log.Warn($"error screen: cannot read texts: {e.Message}"); }
        return null;
    }
}
