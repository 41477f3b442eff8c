using System.Collections;
using Beltworks.Engine;
using Game.Core;

namespace CommonWorkFlow;

/// <summary>
/// Base of every dialog. Two frames after a dialog is enabled on the main screen, the tutorial pointer
/// is hidden and dragging the column stops; when the dialog is disabled or destroyed both come back.
/// The back key (Esc) goes to the dialog drawn on top (of two on one canvas the later; of two on canvases
/// of one order the one opened last), which answers it as its close button would.
/// While it is open the keyboard / controller focus stays inside it, starting on its main control
/// (<see cref="mainControl"/>); closed, it gives the focus back where it was.
/// </summary>
public class BaseUI : Component
{
    sealed class BaseUIState
    {
        public readonly List<BaseUI> open = new();
    }

    static BaseUIState S => PerContext<BaseUIState>.Get();

    /// <summary>True while the scene "game" stands (its game state, and with it the main screen, exist).</summary>
    static bool mainScreenUp() => GameMgr.hasInst;

    static void showGuidePointer(bool show) => Game.Guide.Guide.ins?.showHide(show);

    /// <summary>The enabled dialogs, opened last at the end.</summary>
    static List<BaseUI> open => S.open;

    /// <summary>The dialog that answers the back key, or null: the one drawn on top, as the focus keeps to it
    /// (a tip opened under the options card waits behind it).</summary>
    public static BaseUI? topDialog
    {
        get
        {
            if (open.Count == 0) return null;
            if (open.Count > 1 && UiSystem.Instance.TopScopeRoot is { } root)
                for (int i = open.Count - 1; i >= 0; i--)
                    if (open[i].GameObject == root) return open[i];
            return open[^1];
        }
    }

    /// <summary>The dialog that a back press (Esc, the controller's B) goes to, or null: the one drawn on top,
    /// unless it is already on its way out (a tip closing), when the press goes to the open dialog under it, or,
    /// with none, to what Esc does on the main screen. A press made during a dialog's closing is never lost.</summary>
    public static BaseUI? backTarget
    {
        get
        {
            var top = topDialog;
            if (top == null || top.answersBack) return top;
            for (int i = open.Count - 1; i >= 0; i--)
                if (open[i] != top && open[i].answersBack) return open[i];
            return null;
        }
    }

    /// <summary>False while the dialog is closing and would do nothing with a back press.</summary>
    protected virtual bool answersBack => true;

    bool blocking;

    /// <summary>The control the focus starts on when the dialog opens; null: the first in reading order.</summary>
    protected virtual Selectable? mainControl => null;

    protected override void OnEnable()
    {
        open.Remove(this);
        open.Add(this);
        openFocusScope();
        StartCoroutine(BlockAfterTwoFrames());
    }

    IEnumerator BlockAfterTwoFrames()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        if (!IsActiveAndEnabled || !mainScreenUp()) yield break;
        blocking = true;
        showGuidePointer(false);
        if (GameMgr.hasInst) GameMgr.getInst().canControl = false;
    }

    /// <summary>Keeps the focus inside this dialog until it closes, starting on <see cref="mainControl"/>.</summary>
    protected void openFocusScope() => UiSystem.Instance.PushScope(GameObject, () => mainControl);

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    void Release()
    {
        open.Remove(this);
        UiSystem.Instance.PopScope(GameObject);
        bool wasBlocking = blocking;
        blocking = false;
        if (!wasBlocking && !mainScreenUp()) return;
        showGuidePointer(true);
        if (GameMgr.hasInst) GameMgr.getInst().canControl = true;
    }

    protected override void Update()
    {
        if (backTarget == this && Input.BackPressed && Input.ConsumeBack()) onBack();
    }

    /// <summary>The back key reached this dialog: do what its close (or only) button does.</summary>
    protected virtual void onBack() { }
}
