using Raylib_cs;

namespace Selvaren.Desktop.Input;

/// <summary>
/// The keys pressed since the last frame, read from raylib's queue so a press released within the
/// same frame still counts; held keys repeat.
/// </summary>
internal sealed class KeyPresses
{
    private readonly List<KeyboardKey> pressed = new();

    public void Read()
    {
        pressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressed.Add((KeyboardKey)k);
    }

    public bool Hit(KeyboardKey key) => pressed.Contains(key) || Raylib.IsKeyPressedRepeat(key);

    public bool Pressed(KeyboardKey key) => pressed.Contains(key);

    public static bool Down(KeyboardKey left, KeyboardKey right) => Raylib.IsKeyDown(left) || Raylib.IsKeyDown(right);
}
