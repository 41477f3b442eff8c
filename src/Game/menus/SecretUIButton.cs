using Beltworks.Engine;
using Game.Platform;

namespace Game.Menus;

/// <summary>A button of the consent dialog: sends its code to the dialog (the codes are layout data).</summary>
public class SecretUIButton : Component
{
    public int btnType;
    public SecretUI? dialog;

    protected override void Awake()
    {
        dialog ??= GetComponentInParent<SecretUI>();
        GetComponent<Button>()?.OnClick.AddListener(() =>
        {
            MusicControl.getInst()?.playSound(soundType.buttonClick);
            dialog?.clickBtn(btnType);
        });
    }
}
