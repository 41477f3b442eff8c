using System.Collections;
using Beltworks.Engine;
using Game.Anim;
using Game.Core;

namespace Game.Screens;

/// <summary>
/// The first scene's one component: loads "GameMainScreen" in the background, preloads the two sprite
/// groups, and fades its picture in by a counter that climbs one step a frame — never ahead of the real
/// progress below 90, then on to 100 — before the loaded scene may open.
/// </summary>
public class LoadingScene : Component
{
    public const string BallImageGroup = "TexturesOnLoad/BallImageGroup";
    public const string UITextureGroups = "TexturesOnLoad/UITextureGroups";

    /// <summary>The picture whose opacity shows the progress.</summary>
    public Image? Image;
    /// <summary>Maps the counter (× 0.03) to the picture's opacity.</summary>
    public FloatCurve m_LerpCurve = new((0, 0), (3, 1));
    /// <summary>Optional: shows the counter as a number and a bar.</summary>
    public Label? counterTxt;
    public Image? counterBar;

    public int displayProgress;
    public int toProgress;
    public SceneLoadOperation? op;

    /// <summary>Raised each time the shown counter changes (tests, tools).</summary>
    public event Action<int>? progressShown;

    protected override void Start() => StartCoroutine(load());

    IEnumerator load()
    {
        displayProgress = 0;
        toProgress = 0;
        SetLoadingPercentage(0);
        op = SceneManager.LoadSceneAsync(SceneNames.Main);
        var textures = PPTextureManage.getInstance();
        textures.LoadAtlasSprite(BallImageGroup);
        textures.LoadAtlasSprite(UITextureGroups);
        if (op == null) yield break;
        op.AllowSceneActivation = false;
        while (op.Progress < 0.9f)
        {
            toProgress = (int)(op.Progress * 100);
            if (displayProgress < toProgress) step();
            yield return null;
        }
        toProgress = 100;
        while (displayProgress < toProgress)
        {
            step();
            yield return null;
        }
        op.AllowSceneActivation = true;
    }

    void step()
    {
        displayProgress++;
        SetLoadingPercentage(displayProgress);
        progressShown?.Invoke(displayProgress);
    }

    /// <summary>The picture white with the opacity of the curve at <paramref name="displayProgress"/> × 0.03.</summary>
    public void SetLoadingPercentage(int displayProgress)
    {
        if (Image != null) Image.Color = Color.White.WithAlpha(m_LerpCurve.Evaluate(displayProgress * 0.03f));
        if (counterTxt != null) counterTxt.Text = displayProgress + "%";
        if (counterBar != null) counterBar.FillAmount = displayProgress / 100f;
    }
}
