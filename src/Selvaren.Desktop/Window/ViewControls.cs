using System.Numerics;
using Raylib_cs;
using Selvaren.Desktop.Input;
using Selvaren.Platform;

namespace Selvaren.Desktop.Window;

/// <summary>
/// The keys and mouse that turn the view and switch headset mode: F2 puts the headset on or takes it
/// off, Escape takes it off, R recenters; in the headset the mouse turns the head, at a desk a
/// right-drag does; the arrow keys turn the view in both.
/// </summary>
internal sealed class ViewControls
{
    public const KeyboardKey HeadsetKey = KeyboardKey.F2;
    public const KeyboardKey LeaveKey = KeyboardKey.Escape;
    public const KeyboardKey RecenterKey = KeyboardKey.R;

    private readonly IXrRuntime xr;
    private bool captured;

    public ViewControls(IXrRuntime xr) => this.xr = xr;

    public HeadLook Look { get; } = new();

    public bool Headset => xr.HeadsetOn;

    /// <summary>
    /// Keys that switch the headset work on every screen. They are read from the frame's key presses, as
    /// every other key is, so a tap shorter than a frame counts the same as a long press. An Escape that
    /// takes the headset off is used up: it does nothing else.
    /// </summary>
    public void ReadSwitches(InputFrame input)
    {
        if (xr is not StereoXrRuntime stereo) return;
        if (input.Hit(HeadsetKey)) stereo.SetHeadset(!stereo.HeadsetOn);
        else if (input.Hit(LeaveKey) && stereo.HeadsetOn)
        {
            stereo.SetHeadset(false);
            input.Drop(LeaveKey);
        }
    }

    /// <summary>Turning the view, in a 3D scene only.</summary>
    public void ReadLook(float dt, InputFrame input)
    {
        Capture(Headset);
        if (input.Hit(RecenterKey)) Look.Recenter();
        var mouse = Raylib.GetMouseDelta();
        if (Headset || Raylib.IsMouseButtonDown(MouseButton.Right)) Look.TurnByPixels(mouse);
        var right = (Raylib.IsKeyDown(KeyboardKey.Right) ? 1 : 0) - (Raylib.IsKeyDown(KeyboardKey.Left) ? 1 : 0);
        var up = (Raylib.IsKeyDown(KeyboardKey.Up) ? 1 : 0) - (Raylib.IsKeyDown(KeyboardKey.Down) ? 1 : 0);
        if (right != 0 || up != 0) Look.TurnByKeys(right, up, dt);
    }

    /// <summary>In the headset the pointer is held by the window, as a head has no edge to stop at.</summary>
    public void Capture(bool on)
    {
        if (on == captured) return;
        captured = on;
        if (on) Raylib.DisableCursor(); else Raylib.EnableCursor();
    }

    public static Vector2 ScreenCentre => new(Raylib.GetScreenWidth() / 2f, Raylib.GetScreenHeight() / 2f);
}
