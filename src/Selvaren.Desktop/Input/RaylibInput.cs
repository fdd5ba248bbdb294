using Raylib_cs;

namespace Selvaren.Desktop.Input;

/// <summary>Fills an <see cref="InputFrame"/> from raylib's queues and states, and from the tap catcher.</summary>
internal sealed class RaylibInput(TapCatcher taps)
{
    private int unseenPresses;

    // Held keys that repeat: editing, moving and focus keys.
    private static readonly KeyboardKey[] Repeating =
    [
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right,
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Tab, KeyboardKey.Enter,
    ];

    public void Read(InputFrame frame)
    {
        frame.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) frame.Key((KeyboardKey)k);
        foreach (var k in Repeating)
            if (Raylib.IsKeyPressedRepeat(k) && !frame.Hit(k)) frame.Key(k);
        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed()) frame.Typed(ch);
        frame.Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        frame.Ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        frame.Clipboard = static () => Raylib.GetClipboardText_();
        frame.CopyToClipboard = static text => Raylib.SetClipboardText(text);
        frame.Pointer = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        frame.Wheel = Raylib.GetMouseWheelMove();
        frame.Pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        frame.Down = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.Released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        // A press the server reported that raylib has not shown by the frame after went down and up
        // between two frames. Waiting a frame keeps a press that merely reached us first from counting twice.
        var seen = frame.Pressed || frame.Down || frame.Released;
        if (unseenPresses > 0 && !seen && Raylib.IsWindowFocused()) frame.Pressed = frame.Released = true;
        unseenPresses = seen ? 0 : taps.PressesSinceLastFrame();
    }
}
