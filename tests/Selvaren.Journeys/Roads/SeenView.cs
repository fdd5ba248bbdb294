using System.Globalization;
using System.Numerics;
using System.Text;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.Journeys.Roads;

/// <summary>
/// What a person sees at one moment: the scene, the display mode, where they stand in a world, the controls and
/// signs in reach, every text, every control's state, the status line and the film on show.
/// </summary>
public sealed record SeenView(string Scene, bool Headset, string Place, string Key, string Detail)
{
    /// <summary>A sign further away than this is across the world: a person there does not see it.</summary>
    public const float Reach = 20f;

    public override string ToString() => Place.Length == 0 ? Scene : $"{Scene}@{Place}";

    public static SeenView Of(TestWorld w)
    {
        var scene = w.Runtime.Scene!;
        var headset = w.Platform.Xr.HeadsetOn;
        var place = scene.Mode == "2d" ? "" : CameraPlace(w);
        var key = new StringBuilder($"{scene.Name}|{headset}|{place}|");
        // In a world every shown sign counts, near or far, so a ride does not change the view it is in.
        foreach (var c in RoadControl.Shown(w).Select(c => c.Name).Order(StringComparer.Ordinal)) key.Append(c).Append(',');
        var detail = new StringBuilder();
        foreach (var o in scene.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            detail.Append(o.Name);
            foreach (var c in o.Components) Describe(c, detail);
            detail.Append(';');
        }
        detail.Append("|status:").Append(w.Runtime.Status.Message);
        detail.Append("|film:").Append(w.Video.Players.Where(p => p.IsPlaying && p.IsPrepared).Select(p => p.Url).LastOrDefault());
        if (scene.Mode != "2d") detail.Append("|at:").Append(Rounded(Camera(w)?.Transform.Position ?? Vector3.Zero));
        return new SeenView(scene.Name, headset, place, key.ToString(), detail.ToString());
    }

    public static SceneObject? Camera(TestWorld w) => w.Runtime.FindByTag("MainCamera");

    private static string CameraPlace(TestWorld w) => Camera(w)?.Transform.Parent?.Object.Name ?? "";

    private static string Rounded(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(v.X * 2) / 2},{MathF.Round(v.Y * 2) / 2},{MathF.Round(v.Z * 2) / 2}");

    private static void Describe(Component c, StringBuilder s)
    {
        switch (c)
        {
            case Label l: s.Append("[L:").Append(l.text).Append(']'); break;
            case Button b: s.Append("[B:").Append(b.text).Append(b.interactable ? "" : "(off)").Append(']'); break;
            case Toggle t: s.Append("[T:").Append(t.text).Append(t.IsOn ? "=on" : "=off").Append(']'); break;
            case Slider sl: s.Append("[S:").Append(sl.Value.ToString(CultureInfo.InvariantCulture)).Append(']'); break;
            case InputField f: s.Append("[I:").Append(f.Text).Append(']'); break;
            case Dropdown d: s.Append("[D:").Append(d.Value).Append(']'); break;
        }
    }
}
