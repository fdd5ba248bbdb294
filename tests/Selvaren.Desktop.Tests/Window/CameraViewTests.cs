/*
 * Checks the rays that CameraView sends through window pixels, first as plain geometry and then in
 * a small scene. The first test compares origin and direction with hand-worked values for several
 * yaws and pixels. The second puts such a ray on the world's pointer and asks which collider it
 * meets, so it covers the camera lookup, the ray and the cast together.
 */
using System.Numerics;
using Selvaren.Desktop.Window;
using Selvaren.Engine;

namespace Selvaren.Desktop.Tests.Window;

public sealed class CameraViewTests
{
    private static readonly float Tan30 = MathF.Tan(MathF.PI / 6);

    // A 1280x720 view with a vertical field of 60 degrees; directions before normalising.
    public static TheoryData<float, float, float, Vector3> Rays => new()
    {
        { 0, 640, 360, new Vector3(0, 0, -1) },
        { 0, 640, 0, new Vector3(0, Tan30, -1) },                 // top edge
        { 0, 1280, 360, new Vector3(Tan30 * 16 / 9, 0, -1) },     // right edge: the aspect's share more
        { 90, 640, 360, new Vector3(-1, 0, 0) },                  // turned left a quarter
        { 180, 640, 360, new Vector3(0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void The_ray_leaves_the_eye_through_the_pixel(float yaw, float px, float py, Vector3 direction)
    {
        // The eye stands off the world's origin, so a ray that ignored the camera's position would
        // fail the origin check.
        var view = new CameraView(new Vector3(1, 2, 3), Transform.FromEuler(new Vector3(0, yaw, 0)), 60);
        var ray = view.RayThrough(new Vector2(px, py), 1280, 720);
        var expected = Vector3.Normalize(direction);
        Assert.Equal(new Vector3(1, 2, 3), ray.Origin);
        Assert.True(Vector3.Distance(expected, ray.Direction) < 1e-4f, $"expected {expected}, got {ray.Direction}");
    }

    [Fact]
    public void The_pointer_ray_hits_the_collider_under_the_pixel()
    {
        using var w = Selvaren.Testing.TestWorld.WithScenes("""
            scene look
            object Eye tag=MainCamera pos=0,1,5
              Camera
            object Left pos=-2,1,0
              Collider
            object Right pos=2,1,0
              Collider
            """).Load("look").Step();
        var view = CameraView.Of(w.Get<Camera>("Eye"));
        // x = 2 at 5 m ahead lies 2 / (5 tan 30) of the half-height from the centre.
        var offset = 2 / (5 * Tan30) * 360;
        // With tan 30 = 0.577 the offset is 2 / 2.887 * 360, about 249 pixels, so the two rays go
        // through x = 889 and x = 391.
        w.Runtime.Pointer.Ray = view.RayThrough(new Vector2(640 + offset, 360), 1280, 720);
        Assert.Equal("Right", w.Runtime.Pointer.Cast()?.Name);
        w.Runtime.Pointer.Ray = view.RayThrough(new Vector2(640 - offset, 360), 1280, 720);
        Assert.Equal("Left", w.Runtime.Pointer.Cast()?.Name);
        w.Runtime.Pointer.Ray = view.RayThrough(new Vector2(640, 360), 1280, 720);
        Assert.Null(w.Runtime.Pointer.Cast());
    }
}
