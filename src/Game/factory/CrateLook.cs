using Beltworks.Engine;

namespace Game.Factory;

/// <summary>
/// The look of an item that carries several goods: a crate behind the item's picture and the count on a
/// small badge ("×3"). Hidden while the item carries one good. The count texts are made once.
/// </summary>
public class CrateLook : Component
{
    public SpriteRenderer? crate;
    public TextMesh? count;
    /// <summary>The badge under the count (a child of the crate).</summary>
    public GameObject? badge;
    int shown = 1;

    static readonly string[] counts = makeCounts();

    static string[] makeCounts()
    {
        var texts = new string[MaterialMachine.MaxGoodsPerItem + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = "×" + i;
        return texts;
    }

    /// <summary>The count text of <paramref name="goods"/> goods.</summary>
    public static string countText(int goods) => counts[Math.Clamp(goods, 0, counts.Length - 1)];

    /// <summary>Shows the crate with <paramref name="goods"/> on its badge, or hides it for a single good.</summary>
    public void show(int goods)
    {
        if (goods == shown) return;
        shown = goods;
        bool crated = goods > 1;
        if (GameObject.ActiveSelf != crated) GameObject.SetActive(crated);
        if (crated && count != null) count.Text = countText(goods);
    }

    /// <summary>Shows or hides the count's badge (the crate stays): a crate still inside the material machine hides it, as the badge reaches out past the machine's sides.</summary>
    public void showCount(bool on)
    {
        if (badge != null && badge.ActiveSelf != on) badge.SetActive(on);
    }
}
