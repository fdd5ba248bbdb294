using System.Globalization;

namespace Selvaren.App.Records;

/// <summary>The body mass index and how the bio screens show numbers.</summary>
public static class BmiText
{
    /// <summary>Weight in kilograms over height in metres squared, in single precision, left to right.</summary>
    public static float Bmi(float weight, float height) => weight / (height / 100 * (height / 100));

    /// <summary>The general format with at most seven significant digits: 70 shows as 70, 22.857143 as 22.85714.</summary>
    public static string Show(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
