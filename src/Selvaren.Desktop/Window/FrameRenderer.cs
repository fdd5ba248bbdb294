using System.Numerics;
using Raylib_cs;
using Selvaren.App.World;
using Selvaren.Desktop.Drawing;
using Selvaren.Desktop.Input;
using Selvaren.Engine;

namespace Selvaren.Desktop.Window;

/// <summary>One frame of the window: input before the runtime steps, drawing after.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private const float WheelStep = 48;
    private readonly Runtime runtime;
    private readonly ViewControls controls;
    private readonly TouchFeed touches = new();
    private readonly StereoRig stereo = new();
    private readonly ViewComfort? comfort;
    private readonly FontBook fonts;
    private readonly UiState ui = new();
    private readonly UiInput uiInput;
    private readonly ScreenView screen;
    private readonly WorldView world;
    private readonly MainCameraFinder cameras = new();
    private readonly WorldPanelClicks panelClicks;
    private readonly NotificationBanner banner;
    private readonly StatusBar statusBar;
    private readonly TapCatcher taps = TapCatcher.Open();
    private readonly RaylibInput reader;
    private readonly InputFrame input = new();
    private readonly IdleFrames idle = new();
    private readonly FrameOverlay overlay;
    private Scene? lastScene;
    private bool cursorHidden;

    private readonly bool pointerAtCentre;

    /// <param name="chain">The fonts, when they were opened beside something else; they then belong to this renderer.</param>
    public FrameRenderer(Runtime runtime, bool pointerAtCentre = false, FrameStats? stats = null, Drawing.Text.FontChain? chain = null)
    {
        this.runtime = runtime;
        fonts = new FontBook(chain ?? Drawing.Text.FontChain.Default());
        overlay = new FrameOverlay(stats ?? new FrameStats());
        this.pointerAtCentre = pointerAtCentre;
        controls = new ViewControls(runtime.Platform.Xr);
        comfort = ViewComfort.Of(runtime);
        var wraps = new WrapCache(fonts);
        var painter = new UiPainter(fonts, wraps);
        banner = new NotificationBanner(fonts, wraps);
        uiInput = new UiInput(ui) { Reveal = RevealOnScreen, Text = fonts };
        statusBar = new StatusBar(fonts, wraps);
        reader = new RaylibInput(taps);
        panelClicks = new WorldPanelClicks(new ColumnLayout(wraps, fixedLabels: true));
        screen = new ScreenView(painter, new ColumnLayout(wraps), runtime.Scroll);
        world = new WorldView(new ShapeMeshes(), new WorldPanels(painter, new ColumnLayout(wraps, fixedLabels: true)), new VideoPictures());
        if (!fonts.HasBundledFont) runtime.Platform.Log.Log("The bundled font was not found; drawing with the built-in one.");
        if (!Drawing.Text.FriBidi.Available) runtime.Platform.Log.Log("libfribidi0 was not found; right-to-left text is drawn left to right.");
        foreach (var path in fonts.MissingFonts)
            runtime.Platform.Log.Log($"Font {path} was not found; characters only it has are drawn as empty boxes.");
    }

    private static bool Is2D(Scene? s) => s?.Mode == "2d";

    private bool headset => controls.Headset;

    /// <summary>The head's turn, for tests and benchmarks that point the view.</summary>
    public HeadLook Look => controls.Look;

    /// <summary>Whether the last <see cref="Draw"/> drew the frame rather than keeping the one on show.</summary>
    public bool LastDrawn { get; private set; }

    public bool OverlayShown => overlay.Shown;

    public void FeedInput(float dt)
    {
        var scene = runtime.Scene;
        if (scene != lastScene)
        {
            ui.Clear();
            controls.Look.Recenter();
            lastScene = scene;
        }
        reader.Read(input);
        touches.Feed(runtime.Touch);
        controls.ReadSwitches(input);
        if (input.Hit(FrameOverlay.Key)) overlay.Toggle();
        if (scene is null) return;
        if (Is2D(scene))
        {
            controls.Capture(false);
            runtime.Pointer.Ray = null;
            uiInput.Update(screen.Boxes, screen.Column.Bottom, dt, input);
            if (ui.Notice is { } notice) runtime.Status.Notify(notice);
            ui.Notice = null;
            if (input.Wheel != 0) screen.ScrollBy(-input.Wheel * WheelStep);
            return;
        }
        // Escape leaves the 3D world for the dashboard (in the headset it first leaves the headset).
        if (input.Hit(KeyboardKey.Escape) && runtime.Library.Contains(DashboardScene))
        {
            runtime.Scenes.LoadScene(DashboardScene);
            return;
        }
        controls.ReadLook(dt, input);
        var view = View();
        var ray = view.RayThrough(PointerAt(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        runtime.Pointer.Ray = ray;
        // At a desk a click completes the dwell at once, or presses a button on a world panel;
        // in the headset only looking selects.
        if (!headset && input.Pressed)
        {
            if (runtime.Pointer.Refresh()?.GetComponent<IClickSelectable>() is not null) runtime.Pointer.Click();
            else panelClicks.Press(scene, ray);
        }
    }

    /// <summary>
    /// Draws the frame, and writes it as a PNG when a path is given; false when that write failed.
    /// A screen or scene that would look as it already does is not drawn again: only input is polled;
    /// the loop waits out the frame's time either way.
    /// </summary>
    public bool Draw(string? capturePath, float dt)
    {
        var scene = runtime.Scene;
        ShowCursor(scene is null || Is2D(scene) || headset);
        overlay.Advance(dt);
        LastDrawn = capturePath is not null || scene is null || idle.MustDraw(StampOf(scene), dt);
        if (!LastDrawn)
        {
            Raylib.PollInputEvents();
            return true;
        }
        if (capturePath is not null) idle.Forget();
        Raylib.BeginDrawing();
        if (scene is null) Raylib.ClearBackground(Palette.Letterbox);
        else if (Is2D(scene))
        {
            screen.StatusHeight = statusBar.HeightFor(runtime.Status, StatusColumn(scene).W);
            screen.Draw(scene, ui, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        else if (headset) DrawStereo(scene);
        else
        {
            world.Draw(runtime, scene, cameras.Find(runtime), View(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            DrawComfort(0, Raylib.GetScreenWidth());
            var target = runtime.Pointer.Target;
            Reticle.Draw(PointerAt(), target is not null, Reticle.Progress(target));
        }
        var width = Raylib.GetScreenWidth();
        statusBar.Draw(runtime.Status, StatusColumn(scene), Raylib.GetScreenHeight());
        banner.Draw(runtime.Platform.Banner.Current, width);
        overlay.Draw();
        var ok = capturePath is null || ScreenCapture.Save(capturePath);
        Raylib.EndDrawing();
        return ok;
    }

    /// <summary>Both eyes side by side through the lenses, each with the reticle at its centre.</summary>
    private void DrawStereo(Scene scene)
    {
        var camera = cameras.Find(runtime);
        world.Prepare(runtime, scene, camera);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        stereo.Begin(w, h);
        world.DrawContent(runtime, scene, View());
        stereo.End();
        DrawComfort(0, w / 2);
        DrawComfort(w / 2, w - w / 2);
        var target = runtime.Pointer.Target;
        var progress = Reticle.Progress(target);
        Reticle.Draw(stereo.LeftCentre, target is not null, progress);
        Reticle.Draw(stereo.RightCentre, target is not null, progress);
    }
    public const string DashboardScene = "dashboard";

    private int StampOf(Scene scene)
    {
        var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var stamp = Is2D(scene) ? IdleFrames.Stamp(screen, scene, ui, runtime.Status, w, h, input.Pointer)
            : IdleFrames.Stamp(runtime, scene, View(), PointerAt(), w, h);
        return HashCode.Combine(stamp, Is2D(scene), cursorHidden, headset, runtime.Platform.Banner.Current, overlay.Shown ? overlay.Version : -1);
    }

    /// <summary>The space a screen's content has above the status line.</summary>
    private float ViewBottom() => Raylib.GetScreenHeight() - statusBar.HeightFor(runtime.Status, StatusColumn(lastScene).W);

    /// <summary>What the status line spans: the screen's column in 2D, the whole window in 3D.</summary>
    private static UiRect StatusColumn(Scene? scene) => Is2D(scene)
        ? ScreenView.ColumnFor(Raylib.GetScreenWidth(), Raylib.GetScreenHeight())
        : new UiRect(0, 0, Raylib.GetScreenWidth(), 0);

    private void RevealOnScreen(UiRect box) => screen.ScrollIntoView(box, ViewBottom());


    private void DrawComfort(int x, int width)
    {
        if (comfort is null) return;
        ComfortOverlay.Draw(x, 0, width, Raylib.GetScreenHeight(), comfort.Darkness(runtime.Time), comfort.Carried);
    }

    private CameraView View() => controls.Look.Apply(cameras.Find(runtime) is { } cam ? CameraView.Of(cam) : CameraView.Default);

    private Vector2 PointerAt() => headset || pointerAtCentre ? ViewControls.ScreenCentre : Raylib.GetMousePosition();

    private void ShowCursor(bool show)
    {
        if (show == !cursorHidden) return;
        if (show) Raylib.ShowCursor(); else Raylib.HideCursor();
        cursorHidden = !show;
    }

    public void Dispose()
    {
        stereo.Dispose();
        world.Dispose();
        fonts.Dispose();
        taps.Dispose();
    }
}
