using Dashline.Engine.Input;
using Raylib_cs;

namespace Dashline.Engine.Raylib;

/// <summary>
/// The raylib keys behind each engine <see cref="Key"/>. Keys added to the engine later whose names match raylib's
/// (F1, Tab, A...) map by name; the rest by the table below; a key raylib lacks stays up.
/// </summary>
internal static class KeyMap
{
    /// <summary>Primary and alternative raylib key per engine key (Null when none).</summary>
    public static (KeyboardKey Primary, KeyboardKey Alternative)[] Build()
    {
        var map = new (KeyboardKey, KeyboardKey)[(int)Key.Count];
        for (int i = 0; i < map.Length; i++)
        {
            var key = (Key)i;
            map[i] = key switch
            {
                Key.Space => (KeyboardKey.Space, KeyboardKey.Null),
                Key.Enter => (KeyboardKey.Enter, KeyboardKey.KpEnter),
                Key.Escape => (KeyboardKey.Escape, KeyboardKey.Null),
                Key.Backspace => (KeyboardKey.Backspace, KeyboardKey.Null),
                Key.Delete => (KeyboardKey.Delete, KeyboardKey.Null),
                Key.Left => (KeyboardKey.Left, KeyboardKey.Null),
                Key.Right => (KeyboardKey.Right, KeyboardKey.Null),
                Key.Home => (KeyboardKey.Home, KeyboardKey.Null),
                Key.End => (KeyboardKey.End, KeyboardKey.Null),
                Key.LeftAlt => (KeyboardKey.LeftAlt, KeyboardKey.RightAlt),
                Key.LeftShift => (KeyboardKey.LeftShift, KeyboardKey.RightShift),
                _ => (Enum.TryParse<KeyboardKey>(key.ToString(), out var k) ? k : KeyboardKey.Null, KeyboardKey.Null),
            };
        }

        return map;
    }
}
