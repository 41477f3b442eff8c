using Beltworks.Engine;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// The keys and controller dialog, opened from the options: one line for each key and controller button the
/// game answers. Its card is built by the layouts (<see cref="buildCard"/>), again whenever the reading
/// direction of the language changed.
/// </summary>
public class KeysUI : CardDialog
{
    /// <summary>Title of the dialog and label of the options' button that opens it.</summary>
    public const int TitleText = 487;

    static KeysUI? inst { get => Single<KeysUI>.Value; set => Single<KeysUI>.Value = value; }
    public static KeysUI? getInst() => inst;

    /// <summary>The one call that opens the dialog (for the options).</summary>
    public static void openDialog() => inst?.open();

    protected override void Awake() => inst = this;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (inst == this) inst = null;
    }

    /// <summary>The close button: the only control of the card.</summary>
    protected override Selectable? mainControl => closeButton();

    /// <summary>The shown text of line <paramref name="i"/>.</summary>
    public string line(int i) => labels.TryGetValue("key" + i, out var l) ? l.Text : "";

    public override void refresh()
    {
        if (labels.TryGetValue("title", out var title)) title.Text = text(TitleText);
        for (int i = 0; i < OptionsUI.KeyLines.Length; i++)
            if (labels.TryGetValue("key" + i, out var l)) l.Text = text(OptionsUI.KeyLines[i]);
    }
}
