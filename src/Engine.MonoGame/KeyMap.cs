using Microsoft.Xna.Framework.Input;

namespace Castellan.Engine.MonoGame;

/// <summary>The engine's keys and the window's.</summary>
internal static class KeyMap
{
    public static readonly (Key key, Keys xna)[] Pairs = Build();

    private static (Key, Keys)[] Build()
    {
        var list = new List<(Key, Keys)>
        {
            (Key.Escape, Keys.Escape), (Key.Enter, Keys.Enter), (Key.Space, Keys.Space), (Key.Backspace, Keys.Back),
            (Key.Tab, Keys.Tab), (Key.Left, Keys.Left), (Key.Right, Keys.Right), (Key.Up, Keys.Up), (Key.Down, Keys.Down),
            (Key.LeftShift, Keys.LeftShift), (Key.RightShift, Keys.RightShift),
            (Key.LeftControl, Keys.LeftControl), (Key.RightControl, Keys.RightControl),
        };
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, Keys.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, Keys.D0 + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, Keys.F1 + i));
        return list.ToArray();
    }

    /// <summary>The engine's key for a window-library key code (the layout's key: letters and digits are their
    /// lower-case characters, the others carry bit 30); none for a key the engine does not know.</summary>
    public static Key FromKeyCode(int code)
    {
        const int Special = 1 << 30;
        return code switch
        {
            >= 'a' and <= 'z' => Key.A + (code - 'a'),
            >= '0' and <= '9' => Key.Alpha0 + (code - '0'),
            27 => Key.Escape, 13 => Key.Enter, 32 => Key.Space, 8 => Key.Backspace, 9 => Key.Tab,
            (Special + 0x4F) => Key.Right, (Special + 0x50) => Key.Left, (Special + 0x51) => Key.Down, (Special + 0x52) => Key.Up,
            >= (Special + 0x3A) and <= (Special + 0x45) => Key.F1 + (code - (Special + 0x3A)),
            (Special + 0xE0) => Key.LeftControl, (Special + 0xE1) => Key.LeftShift,
            (Special + 0xE4) => Key.RightControl, (Special + 0xE5) => Key.RightShift,
            _ => Key.None,
        };
    }
}
