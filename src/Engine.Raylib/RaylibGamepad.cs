using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Beltworks.Engine.Raylib;

/// <summary>
/// The first connected controller, through raylib's gamepad input (SDL's mapping database names the
/// buttons by place, so south is A on one pad and cross on another). Asked every frame, so a controller
/// plugged in or pulled out mid-game is seen at once.
/// </summary>
internal sealed class RaylibGamepad : IGamepad
{
    const int MaxPads = 4;
    int pad = -1;

    public bool Connected
    {
        get
        {
            pad = -1;
            for (int i = 0; i < MaxPads; i++)
                if (RL.IsGamepadAvailable(i)) { pad = i; break; }
            return pad >= 0;
        }
    }

    static GamepadButton Map(PadButton b) => b switch
    {
        PadButton.South => GamepadButton.RightFaceDown,
        PadButton.East => GamepadButton.RightFaceRight,
        PadButton.West => GamepadButton.RightFaceLeft,
        PadButton.North => GamepadButton.RightFaceUp,
        PadButton.DpadUp => GamepadButton.LeftFaceUp,
        PadButton.DpadDown => GamepadButton.LeftFaceDown,
        PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DpadRight => GamepadButton.LeftFaceRight,
        PadButton.LeftShoulder => GamepadButton.LeftTrigger1,
        PadButton.RightShoulder => GamepadButton.RightTrigger1,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.Select => GamepadButton.MiddleLeft,
        _ => GamepadButton.Unknown,
    };

    public bool IsDown(PadButton button) => pad >= 0 && RL.IsGamepadButtonDown(pad, Map(button));

    public Vector2 LeftStick => pad < 0 ? Vector2.Zero
        : new Vector2(RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
}
