using System.Numerics;
using Selvaren.Desktop.Drawing;
using Selvaren.Engine;

namespace Selvaren.Desktop.Input;

/// <summary>A click on a control drawn on a world panel: where the ray meets the panel, which control is there.</summary>
public sealed class WorldPanelClicks(ColumnLayout layout)
{
    /// <summary>Presses what the ray points at on the nearest shown world panel; true when it hit one.</summary>
    public bool Press(Scene scene, Ray ray)
    {
        Canvas? best = null;
        var bestPoint = Vector2.Zero;
        var bestDistance = float.MaxValue;
        foreach (var o in scene.Objects)
        {
            if (o.GetComponent<Canvas>() is not { space: "world" } canvas || !o.ActiveInHierarchy) continue;
            if (PanelPoint(canvas, ray, out var distance) is { } point && distance < bestDistance)
            {
                (best, bestPoint, bestDistance) = (canvas, point, distance);
            }
        }
        if (best is null) return false;
        layout.Build(best.Transform, best.padding, best.padding, best.width - 2 * best.padding, best.spacing);
        if (UiRules.HitTest(layout.Boxes, bestPoint) is Button button) button.Press();
        return true;
    }

    /// <summary>The point in the panel's UI units (y down) where the ray crosses it, or null if it misses.</summary>
    public static Vector2? PanelPoint(Canvas canvas, Ray ray, out float distance)
    {
        distance = 0;
        if (!Matrix4x4.Invert(canvas.Transform.WorldMatrix, out var inverse)) return null;
        var origin = Vector3.Transform(ray.Origin, inverse);
        var direction = Vector3.TransformNormal(ray.Direction, inverse);
        if (MathF.Abs(direction.Z) < 1e-6f) return null;
        var t = -origin.Z / direction.Z;
        if (t <= 0) return null;
        var hit = origin + direction * t;
        var w = canvas.worldWidth;
        var h = canvas.width > 0 ? w * canvas.height / canvas.width : w;
        if (MathF.Abs(hit.X) > w / 2 || MathF.Abs(hit.Y) > h / 2) return null;
        distance = Vector3.Distance(ray.Origin, Vector3.Transform(hit, canvas.Transform.WorldMatrix));
        return new Vector2((hit.X + w / 2) / w * canvas.width, (h / 2 - hit.Y) / h * canvas.height);
    }
}
