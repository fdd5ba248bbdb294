using System.Numerics;
using Selvaren.Desktop.Drawing;

namespace Selvaren.Desktop.Tests.Layout;

public sealed class ViewFrustumTests
{
    // The eye at the origin looking down -z, 60 degrees high, 16:9: the sides lean out by 30 degrees
    // up and down and by about 45.8 degrees left and right.
    private static readonly ViewFrustum View = new(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60, 16f / 9, 100);

    public static TheoryData<string, Vector3, float, bool> Spheres => new()
    {
        { "straight ahead", new(0, 0, -10), 1, true },
        { "behind the eye", new(0, 0, 10), 1, false },
        { "behind, but reaching past the eye", new(0, 0, 0.5f), 1, true },
        { "beyond the far plane", new(0, 0, -120), 1, false },
        { "far off to the right", new(30, 0, -10), 1, false },
        { "overhead", new(0, 12, -10), 1, false },
        // Its centre is outside the top, its edge inside: half of it shows.
        { "straddling the top edge", new(0, 6.2f, -10), 1, true },
        // Inside the wider sideways field though outside the vertical one: the aspect counts.
        { "wide to the right", new(9, 0, -10), 1, true },
        { "a big shape whose centre is off to the side", new(25, 0, -10), 15, true },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void A_shape_is_drawn_when_any_of_it_can_be_in_view(string where, Vector3 centre, float radius, bool seen) =>
        Assert.True(View.Sees(centre, radius) == seen, $"{where}: expected seen={seen}");

    [Fact]
    public void The_bounds_cover_a_stretched_shape_wherever_it_stands()
    {
        var model = Matrix4x4.CreateScale(1, 8, 2) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, 0) * Matrix4x4.CreateTranslation(3, 4, -5);
        var (centre, radius) = ViewFrustum.Bounds(model);
        for (var corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
            Assert.True(Vector3.Distance(Vector3.Transform(p, model), centre) <= radius + 1e-4f, $"corner {p} outside");
        }
    }
}
