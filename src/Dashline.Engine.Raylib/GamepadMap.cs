using Dashline.Engine.Input;
using RlButton = Raylib_cs.GamepadButton;

namespace Dashline.Engine.Raylib;

/// <summary>
/// The raylib gamepad buttons behind each engine <see cref="GamepadButton"/>, by place: the left face buttons are the
/// D-pad, the bottom right face button is A, the right one B, the shoulders are the first triggers.
/// </summary>
internal static class GamepadMap
{
    /// <summary>The raylib button per engine button, indexed by <see cref="GamepadButton"/>.</summary>
    public static RlButton[] Build()
    {
        var map = new RlButton[(int)GamepadButton.Count];
        for (int i = 0; i < map.Length; i++)
        {
            map[i] = (GamepadButton)i switch
            {
                GamepadButton.DPadUp => RlButton.LeftFaceUp,
                GamepadButton.DPadDown => RlButton.LeftFaceDown,
                GamepadButton.DPadLeft => RlButton.LeftFaceLeft,
                GamepadButton.DPadRight => RlButton.LeftFaceRight,
                GamepadButton.A => RlButton.RightFaceDown,
                GamepadButton.B => RlButton.RightFaceRight,
                GamepadButton.X => RlButton.RightFaceLeft,
                GamepadButton.Y => RlButton.RightFaceUp,
                GamepadButton.LeftShoulder => RlButton.LeftTrigger1,
                GamepadButton.RightShoulder => RlButton.RightTrigger1,
                GamepadButton.Start => RlButton.MiddleRight,
                GamepadButton.Back => RlButton.MiddleLeft,
                _ => RlButton.Unknown,
            };
        }

        return map;
    }
}
