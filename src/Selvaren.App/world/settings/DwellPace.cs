using System.Globalization;
using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.World;

/// <summary>
/// How fast a look gathers dwell time: 1 gives the usual thresholds, 0.5 twice as long, 2 half as
/// long, for people who need more or less time. Kept in the store under "dwell-speed".
/// </summary>
public sealed class DwellPace
{
    public const float Slowest = 0.5f, Fastest = 2f;

    public float Speed { get; private set; } = 1f;

    public static DwellPace Load(IPreferences prefs)
    {
        var pace = new DwellPace();
        pace.Set(prefs.GetFloat(PrefKeys.Float.DwellSpeed, 1f));
        return pace;
    }

    public void Set(float speed) => Speed = float.IsFinite(speed) ? Math.Clamp(speed, Slowest, Fastest) : 1f;

    /// <summary>The dwell time a frame adds for this runtime's person.</summary>
    public static float Scale(Component c, float dt) => c.Runtime.TryGet<DwellPace>() is { } pace ? dt * pace.Speed : dt;
}

/// <summary>The profile's dwell-speed slider (0.5 to 2 times) and its label.</summary>
public sealed class DwellSpeedSetting : Component
{
    public Slider? speedSlider;
    public Label? speedLabel;

    public override void Start()
    {
        var pace = Runtime.TryGet<DwellPace>();
        if (speedSlider is not null) speedSlider.value = pace?.Speed ?? 1f;
        Show(pace?.Speed ?? 1f);
    }

    public void OnChangeDwellSpeed(float value)
    {
        var pace = Runtime.TryGet<DwellPace>();
        if (pace is null) return;
        pace.Set(MathF.Round(value * 4) / 4);
        Prefs.SetFloat(PrefKeys.Float.DwellSpeed, pace.Speed);
        // The slider stops on the quarter the label names, so the two never disagree.
        if (speedSlider is not null) speedSlider.value = pace.Speed;
        Show(pace.Speed);
    }

    private void Show(float speed)
    {
        if (speedLabel is not null)
            speedLabel.text = Texts.T("Selecting by looking: {0}× speed ({1} s for a 3-second sign)", Formats.Amount(speed, 2), Formats.Amount(3 / speed));
    }
}
