using System.Numerics;
using Raylib_cs;
using Selvaren.Engine;

namespace Selvaren.Desktop.Drawing;

/// <summary>The gaze pointer on screen: a dot, and a ring that fills while a dwell runs.</summary>
public static class Reticle
{
    /// <summary>The furthest any gaze target on the object has got with its dwell, 0 to 1.</summary>
    public static float Progress(SceneObject? target)
    {
        if (target is null || target.IsDestroyed) return 0;
        float best = 0;
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IDwellProgress d && !comps[i].IsDestroyed) best = MathF.Max(best, d.Progress01);
        return Math.Clamp(best, 0, 1);
    }

    public static void Draw(Vector2 at, bool onTarget, float progress)
    {
        const float inner = 11, outer = 16;
        var shadow = new Color(0, 0, 0, 110);
        if (onTarget)
        {
            Raylib.DrawRing(at, inner - 1, outer + 1, 0, 360, 48, shadow);
            Raylib.DrawRing(at, inner, outer, 0, 360, 48, new Color(255, 255, 255, 70));
            if (progress > 0)
                Raylib.DrawRing(at, inner, outer, -90, -90 + 360 * progress, 48, new Color(255, 255, 255, 235));
        }
        Raylib.DrawCircleV(at, onTarget ? 5 : 4, shadow);
        Raylib.DrawCircleV(at, onTarget ? 3.5f : 2.5f, Color.White);
    }
}
