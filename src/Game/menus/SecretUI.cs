using Beltworks.Engine;
using CommonWorkFlow;

namespace Game.Menus;

/// <summary>
/// The privacy consent dialog: the ask stage ("askbg", with the messages "msg1" and "msg2"), the
/// ask-again stage ("reAskbg") and the data-management view ("btnbg", "collectMsg"), driven by the codes
/// its buttons send to <see cref="clickBtn"/>. It records nothing itself: accepting runs the continuation
/// given to <see cref="showStart"/>.
/// </summary>
public class SecretUI : BaseUI
{
    public GameObject? startUI;
    public GameObject? dataMgrUI;
    /// <summary>Run when the player accepts.</summary>
    public Action? thisAtion;

    /// <summary>How the application is quit (tests replace it).</summary>
    public Action quit = Application.Quit;

    GameObject? askbg, reAskbg, msg1, msg2, btnbg, collectMsg;

    protected override void Awake()
    {
        startUI ??= MenuFind.Child(Transform, "startUI")?.GameObject;
        dataMgrUI ??= MenuFind.Child(Transform, "dataMgrUI")?.GameObject;
        if (startUI != null)
        {
            askbg = startUI.Transform.Find("askbg")?.GameObject;
            reAskbg = startUI.Transform.Find("reAskbg")?.GameObject;
            msg1 = askbg?.Transform.Find("msg1")?.GameObject;
            msg2 = askbg?.Transform.Find("msg2")?.GameObject;
        }
        if (dataMgrUI != null)
        {
            btnbg = dataMgrUI.Transform.Find("btnbg")?.GameObject;
            collectMsg = dataMgrUI.Transform.Find("collectMsg")?.GameObject;
        }
        if (startUI == null || dataMgrUI == null) Log.Warn(">>>>>>>>>>>>>>>SecretUI is missing startUI or dataMgrUI");
    }

    /// <summary>Shows the ask stage; <paramref name="ation"/> runs when the player accepts.</summary>
    public void showStart(Action? ation)
    {
        thisAtion = ation;
        GameObject.SetActive(true);
        startUI?.SetActive(true);
        dataMgrUI?.SetActive(false);
        askbg?.SetActive(true);
        reAskbg?.SetActive(false);
    }

    /// <summary>Shows the data-management view.</summary>
    public void showDataMgr()
    {
        GameObject.SetActive(true);
        startUI?.SetActive(false);
        dataMgrUI?.SetActive(true);
        btnbg?.SetActive(true);
        collectMsg?.SetActive(false);
    }

    /// <summary>The code of the button that was pressed; codes outside 0..9 are ignored.</summary>
    public void clickBtn(int btnType)
    {
        switch (btnType)
        {
            case 0:
            case 2:
                GameObject.SetActive(false);
                thisAtion?.Invoke();
                break;
            case 1:
                askbg?.SetActive(false);
                reAskbg?.SetActive(true);
                break;
            case 3:
            case 4:
            case 6:
                quit();
                break;
            case 5:
                btnbg?.SetActive(false);
                collectMsg?.SetActive(true);
                break;
            case 7:
            case 9:
                GameObject.SetActive(false);
                break;
            case 8:
                if (msg1 != null && msg2 != null)
                {
                    bool was = msg1.ActiveSelf;
                    msg1.SetActive(!was);
                    msg2.SetActive(was);
                }
                break;
        }
    }

    /// <summary>The focus opens on the stage's "accept" (the ask and the ask again), else on the first button.</summary>
    protected override Selectable? mainControl
    {
        get
        {
            var stage = reAskbg != null && reAskbg.ActiveInHierarchy ? reAskbg : askbg != null && askbg.ActiveInHierarchy ? askbg : null;
            return stage == null ? null : MenuFind.Child(stage.Transform, "accept")?.GameObject.GetComponent<Button>();
        }
    }

    /// <summary>Esc: the ask stages offer no way out but their buttons; the data view closes.</summary>
    protected override void onBack()
    {
        if (dataMgrUI != null && dataMgrUI.ActiveSelf) clickBtn(9);
    }
}
