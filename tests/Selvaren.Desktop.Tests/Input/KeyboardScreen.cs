/*
 * Drives a scene's UI one frame at a time. The key, tab, typing and click helpers all go through
 * Frame, which lays out the current scene, refills one shared InputFrame, passes it with the fresh
 * boxes to UiInput and then steps the world. BoxOf only lays out. A scene must be loaded before
 * either is called.
 */
using System.Numerics;
using Raylib_cs;
using Selvaren.Desktop.Drawing;
using Selvaren.Desktop.Input;
using Selvaren.Desktop.Tests.Layout;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Desktop.Tests.Input;

/// <summary>A 2D screen driven as the window drives it, one frame per key, without a window.</summary>
internal sealed class KeyboardScreen(TestWorld world, ITextMeasure? text = null)
{
    public const int Width = 1280, Height = 720;
    private readonly ScreenView view = new(new UiPainter(new FontBook(), new WrapCache(new FixedWidthText())),
        new ColumnLayout(new WrapCache(new FixedWidthText())), world.Runtime.Scroll);
    private readonly InputFrame frame = new();
    private Scene? laidFor;

    public UiState State { get; } = new();
    public TestWorld World => world;
    public ScreenView View => view;
    public Control? Focused => State.Focused;
    public string? FocusedName => State.Focused?.Object.Name;

    private UiInput? input;
    /// <summary>
    /// Built on first use, since a field initializer cannot refer to the instance's State and view.
    /// </summary>
    private UiInput Input => input ??= new UiInput(State) { Reveal = r => view.ScrollIntoView(r, Height), Text = text };

    /// <summary>One frame with these keys (and typed text), then the runtime steps.</summary>
    public KeyboardScreen Frame(Action<InputFrame> fill)
    {
        // Focus held for one scene's controls means nothing in the next, so a changed scene clears
        // it before any input is handled.
        if (world.Runtime.Scene != laidFor)
        {
            State.Clear();
            laidFor = world.Runtime.Scene;
        }
        view.Layout(world.Runtime.Scene!, Width, Height);
        frame.Clear();
        // Puts the pointer outside the window before fill runs, so a frame without a tap points at
        // no control.
        frame.Pointer = new Vector2(-1, -1);
        fill(frame);
        Input.Update(view.Boxes, view.Column.Bottom, TestWorld.Frame, frame);
        world.Step();
        return this;
    }

    public KeyboardScreen Key(KeyboardKey key, bool shift = false) => Frame(f => { f.Key(key); f.Shift = shift; });
    public KeyboardScreen Tab(int times = 1, bool back = false)
    {
        for (var i = 0; i < times; i++) Key(KeyboardKey.Tab, back);
        return this;
    }
    public KeyboardScreen Type(string text) => Frame(f => f.Typed(text));
    public KeyboardScreen Ctrl(KeyboardKey key, string? clipboard = null) => Frame(f => { f.Key(key); f.Ctrl = true; f.Clipboard = () => clipboard; });
    public KeyboardScreen Click(float x, float y, bool shift = false) => Frame(f => { f.Tap(new Vector2(x, y)); f.Shift = shift; });

    /// <summary>Tabs until the named control has focus; fails after a full round.</summary>
    public KeyboardScreen TabTo(string name)
    {
        // Forty presses bound the search, and a control that already has focus costs none.
        for (var i = 0; i < 40 && FocusedName != name; i++) Key(KeyboardKey.Tab);
        Xunit.Assert.True(FocusedName == name, $"Tab never reached {name} (stopped on {FocusedName})");
        return this;
    }

    public UiRect BoxOf(string name)
    {
        // Lays out again so the rectangle reflects changes since the last frame; Single throws
        // unless exactly one box has the name.
        view.Layout(world.Runtime.Scene!, Width, Height);
        return view.Boxes.Single(b => b.Control.Object.Name == name).Rect;
    }
}
