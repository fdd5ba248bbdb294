namespace Selvaren.BareWindow;

/// <summary>
/// The world run's scene and drawer, kept out of the program's main method so the empty window's start
/// never loads the engine or the app.
/// </summary>
internal static class WorldMode
{
    private static BareScene? scene;
    private static BareDrawer? drawer;

    public static void Load(string name) => scene = BareScene.Load(name);

    /// <summary>Once the window is open: meshes and panel textures live in its context.</summary>
    public static void Start() => drawer = new BareDrawer(scene!);

    public static void Draw(float dt) => drawer!.Draw(dt);

    public static void Stop() => drawer?.Dispose();
}
