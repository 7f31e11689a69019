using System.Text;
using GarageIdle.Engine;
using Raylib_cs;

namespace GarageIdle.Backend;

/// <summary>
/// Reports the window's mouse, wheel, keys and typed text to the engine once per frame. The mouse's left button
/// becomes touch 0 in the engine; Esc arrives as <see cref="KeyCode.Escape"/>, the game's back key.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeyTable();
    private readonly StringBuilder _typed = new();

    internal static (KeyCode code, KeyboardKey key)[] BuildKeyTable()
    {
        var t = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period),
        };
        for (int i = 0; i <= 9; i++) t.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) t.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) t.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return t.ToArray();
    }

    public void Poll(ref RawInput raw)
    {
        raw.MousePosition = Raylib.GetMousePosition();
        raw.MouseAway = !Raylib.IsCursorOnScreen();
        int buttons = 0;
        // A press released within the same frame still counts as held for this frame, so quick clicks are not lost.
        if (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left)) buttons |= 1;
        if (Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonPressed(MouseButton.Right)) buttons |= 2;
        if (Raylib.IsMouseButtonDown(MouseButton.Middle) || Raylib.IsMouseButtonPressed(MouseButton.Middle)) buttons |= 4;
        raw.MouseButtons = buttons;
        raw.Scroll = Raylib.GetMouseWheelMoveV();
        foreach (var (code, key) in Keys) raw.Keys[(int)code] = Raylib.IsKeyDown(key) || Raylib.IsKeyPressed(key);

        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32) _typed.Append(char.ConvertFromUtf32(c));
        raw.TypedText = _typed.ToString();
    }
}
