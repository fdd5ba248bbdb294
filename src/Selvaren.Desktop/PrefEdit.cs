using System.Globalization;
using Selvaren.Platform;

namespace Selvaren.Desktop;

/// <summary>A tester's change to the preferences store from the command line: set one typed key or delete it.</summary>
public sealed record PrefEdit(string Key, PreferenceType? Type, string Text)
{
    public const string SetUsage = "--set-pref NAME=int:5, NAME=float:2.5 or NAME=string:text";

    public static PrefEdit Delete(string key) => new(key, null, "");

    /// <summary>Reads <c>NAME=TYPE:VALUE</c>; the error names what is wrong, and nothing is written for a bad one.</summary>
    public static PrefEdit? ParseSet(string arg, out string? error)
    {
        error = null;
        var eq = arg.IndexOf('=');
        var colon = eq < 0 ? -1 : arg.IndexOf(':', eq);
        if (eq <= 0 || colon < 0)
        {
            error = $"'{arg}' is not NAME=TYPE:VALUE; use {SetUsage}";
            return null;
        }
        var (key, type, value) = (arg[..eq], arg[(eq + 1)..colon], arg[(colon + 1)..]);
        switch (type)
        {
            case "int" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _):
                return new PrefEdit(key, PreferenceType.Int, value);
            case "float" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f):
                return new PrefEdit(key, PreferenceType.Float, value);
            case "string":
                return new PrefEdit(key, PreferenceType.String, value);
            case "int" or "float":
                error = $"'{value}' is not a valid {type} for {key}";
                return null;
            default:
                error = $"unknown type '{type}' for {key}: use int, float or string";
                return null;
        }
    }

    /// <summary>Every edit in one write, so a run either makes all of them or none.</summary>
    public static void ApplyAll(IPreferences prefs, IReadOnlyList<PrefEdit> edits) => prefs.WriteTogether(batch =>
    {
        foreach (var e in edits)
        {
            switch (e.Type)
            {
                case null: batch.DeleteKey(e.Key); break;
                case PreferenceType.Int: batch.SetInt(e.Key, int.Parse(e.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)); break;
                case PreferenceType.Float: batch.SetFloat(e.Key, float.Parse(e.Text, NumberStyles.Float, CultureInfo.InvariantCulture)); break;
                default: batch.SetString(e.Key, e.Text); break;
            }
        }
    });
}
