using Beltworks.Engine;
using CommonWorkFlow;
using Game.Core;
using Game.Platform;

namespace Game.Menus;

/// <summary>
/// A dialog whose card the layouts build (<see cref="buildCard"/>), again whenever the reading direction of the
/// language changed; its labels are found by name, and its "closeBtn", Esc and <see cref="close"/> close it.
/// </summary>
public abstract class CardDialog : BaseUI
{
    /// <summary>Builds the card under the dialog's object (true: right-to-left language); set by the layouts.</summary>
    public Func<Transform, bool, Transform>? buildCard;

    protected Transform? card;
    bool? builtRtl;
    protected readonly Dictionary<string, Label> labels = new();

    /// <summary>Shows the dialog, its card built for the language's reading direction, and writes its texts.</summary>
    public virtual void open()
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
                closeButton()?.OnClick.AddListener(() =>
                {
                    MusicControl.getInst()?.playSound(soundType.buttonClick);
                    close();
                });
            }
        }
        GameObject.SetActive(true);
        refresh();
    }

    public virtual void close() => GameObject.SetActive(false);

    protected override void onBack() => close();

    protected Button? closeButton() => card == null ? null : OptionsUI.descendant(card, "closeBtn")?.GameObject.GetComponent<Button>();

    protected static string text(int id) => GameDataMgr.getInst()?.getLanguageTxt(id) ?? "";

    /// <summary>Writes every text and value of the card.</summary>
    public abstract void refresh();
}
