using Selvaren.Engine;

namespace Selvaren.App.Records;

/// <summary>How a screen reads the fetch reply: as the object it is, or as a bare array to wrap first.</summary>
public enum ReaderKind { Direct, Wrapped }

/// <summary>What a successful push leads to.</summary>
public enum PayoutRule
{
    /// <summary>The reply is only logged.</summary>
    None,
    /// <summary>A <see cref="newInfo"/> whose reward is "1" pays; any other reward moves on to <c>Switchscene</c>.</summary>
    Reward,
    /// <summary>A reply that reads as a whole number pays, whatever the number.</summary>
    Integer,
}

/// <summary>One control of a record screen: its habit ID, the label it is sent with and how it is read back.</summary>
public sealed record HabitRow(int Id, string Label, Toggle? Toggle, Slider? Slider, bool OnlyYesSwitchesOn = false)
{
    public const string Binary = "binary";
    public const string Value = "value";

    public static HabitRow T(Toggle? toggle, int id) => new(id, Binary, toggle, null);
    public static HabitRow S(Slider? slider, int id) => new(id, Value, null, slider);
    /// <summary>A slider whose value is cut toward zero instead of rounded.</summary>
    public static HabitRow Cut(Slider? slider, int id) => new(id, Value, null, slider) { Truncates = true };

    public bool Truncates { get; init; }

    /// <summary>Toggles give 1 or 0; sliders go to the nearest whole number, halves to the even neighbour, or are cut.</summary>
    public int FormValue => Toggle is not null ? (Toggle.IsOn ? 1 : 0)
        : Truncates ? HabitNumbers.Truncate(Slider?.Value ?? 0) : HabitNumbers.ToInt(Slider?.Value ?? 0);

    public void Apply(habitinfo record)
    {
        if (Toggle is not null)
        {
            if (record.yesorno || !OnlyYesSwitchesOn) Toggle.IsOn = record.yesorno;
        }
        else if (Slider is not null) Slider.Value = record.amount;
    }
}

public static class HabitNumbers
{
    public static int Truncate(float value) =>
        float.IsNaN(value) ? 0 : (int)Math.Clamp(Math.Truncate((double)value), int.MinValue, int.MaxValue);

    public static int ToInt(float value) =>
        float.IsNaN(value) ? 0 : (int)Math.Clamp((double)MathF.Round(value, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
}
