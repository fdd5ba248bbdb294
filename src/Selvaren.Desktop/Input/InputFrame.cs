using System.Numerics;
using Raylib_cs;

namespace Selvaren.Desktop.Input;

/// <summary>
/// What the person did since the last frame, read once per frame. A press and release that both
/// fell inside one frame (a tap) shows as pressed and released together, so it is never lost.
/// </summary>
public sealed class InputFrame
{
    private readonly List<KeyboardKey> keys = new();
    private readonly List<int> chars = new();

    public Vector2 Pointer { get; set; }
    public bool Pressed { get; set; }
    public bool Down { get; set; }
    public bool Released { get; set; }
    public float Wheel { get; set; }
    public bool Shift { get; set; }
    public bool Ctrl { get; set; }
    /// <summary>Read only when a paste asks for it.</summary>
    public Func<string?> Clipboard { get; set; } = () => null;
    /// <summary>Where a copy or cut goes.</summary>
    public Action<string> CopyToClipboard { get; set; } = _ => { };

    /// <summary>Keys pressed or repeating this frame, in order.</summary>
    public IReadOnlyList<KeyboardKey> Keys => keys;
    /// <summary>Characters typed this frame, as code points.</summary>
    public IReadOnlyList<int> Chars => chars;

    public bool Hit(KeyboardKey key) => keys.Contains(key);

    /// <summary>Forgets every press of the key this frame: something has already acted on it.</summary>
    public void Drop(KeyboardKey key) => keys.RemoveAll(k => k == key);

    /// <summary>How many times the key went down this frame (quick presses can share one).</summary>
    public int Count(KeyboardKey key)
    {
        var n = 0;
        foreach (var k in keys) if (k == key) n++;
        return n;
    }

    public InputFrame Key(KeyboardKey key)
    {
        keys.Add(key);
        return this;
    }

    public InputFrame Typed(string text)
    {
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1) chars.Add(char.ConvertToUtf32(text, i));
        return this;
    }

    public void Typed(int codepoint) => chars.Add(codepoint);

    /// <summary>A press and release at one point within the frame.</summary>
    public InputFrame Tap(Vector2 at)
    {
        Pointer = at;
        Pressed = Released = true;
        return this;
    }

    public void Clear()
    {
        keys.Clear();
        chars.Clear();
        Pressed = Down = Released = false;
        Wheel = 0;
        Shift = Ctrl = false;
    }
}
