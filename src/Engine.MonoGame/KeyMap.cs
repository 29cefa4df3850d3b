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
}
