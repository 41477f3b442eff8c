using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Platform;

namespace Game.Menus;

/// <summary>
/// The keys and controller dialog, opened from the options: one line for each key and controller button the
/// game answers. Its card is built by the layouts (<see cref="buildCard"/>), again whenever the reading
/// direction of the language changed.
/// </summary>
public class KeysUI : BaseUI
{
    /// <summary>Title of the dialog and label of the options' button that opens it.</summary>
    public const int TitleText = 487;

    static KeysUI? inst;
    public static KeysUI? getInst() => inst;

    public Func<Transform, bool, Transform>? buildCard;

    Transform? card;
    bool? builtRtl;
    readonly Dictionary<string, Label> labels = new();

    /// <summary>The one call that opens the dialog (for the options).</summary>
    public static void openDialog() => inst?.open();

    protected override void Awake() => inst = this;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (inst == this) inst = null;
    }

    public void open()
    {
        bool rtl = OptionsUI.rightToLeft;
        if (card == null || builtRtl != rtl)
        {
            if (card != null) GameObject.Destroy(card.GameObject);
            labels.Clear();
            card = buildCard?.Invoke(Transform, rtl);
            builtRtl = rtl;
            if (card != null)
            {
                foreach (var label in card.GameObject.GetComponentsInChildren<Label>(true)) labels.TryAdd(label.GameObject.Name, label);
                OptionsUI.descendant(card, "closeBtn")?.GameObject.GetComponent<Button>()?.OnClick.AddListener(() =>
                {
                    MusicControl.getInst()?.playSound(soundType.buttonClick);
                    close();
                });
            }
        }
        GameObject.SetActive(true);
        refresh();
    }

    public void close() => GameObject.SetActive(false);

    protected override void onBack() => close();

    /// <summary>The close button: the only control of the card.</summary>
    protected override Selectable? mainControl =>
        card == null ? null : OptionsUI.descendant(card, "closeBtn")?.GameObject.GetComponent<Button>();

    static string text(int id) => GameDataMgr.getInst()?.getLanguageTxt(id) ?? "";

    /// <summary>The shown text of line <paramref name="i"/>.</summary>
    public string line(int i) => labels.TryGetValue("key" + i, out var l) ? l.Text : "";

    public void refresh()
    {
        if (labels.TryGetValue("title", out var title)) title.Text = text(TitleText);
        for (int i = 0; i < OptionsUI.KeyLines.Length; i++)
            if (labels.TryGetValue("key" + i, out var l)) l.Text = text(OptionsUI.KeyLines[i]);
    }
}
