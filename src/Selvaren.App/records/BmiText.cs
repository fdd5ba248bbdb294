using System.Globalization;

namespace Selvaren.App.Records;

/// <summary>The body mass index and how the bio screens show numbers.</summary>
public static class BmiText
{
    /// <summary>Weight in kilograms over height in metres squared, in single precision, left to right.</summary>
    public static float Bmi(float weight, float height) => weight / (height / 100 * (height / 100));

    /// <summary>The general format with at most seven significant digits: 70 shows as 70, 22.857143 as 22.85714.</summary>
    public static string Show(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>The adult weight bands by BMI: under 18.5, under 25, under 30, then 30 and over.</summary>
    public static string Category(float bmi) => bmi switch
    {
        < 18.5f => "underweight",
        < 25f => "healthy weight",
        < 30f => "overweight",
        _ => "obese",
    };

    /// <summary>The value with the band it falls in, so a person can read what the number means.</summary>
    public static string WithCategory(float bmi) => $"{Show(bmi)} ({Category(bmi)})";
}
