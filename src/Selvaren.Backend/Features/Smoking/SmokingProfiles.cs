namespace Selvaren.Backend.Features.Smoking;

/// <summary>The smoking_profiles table: its columns are the form field names, lower-cased.</summary>
public static class SmokingProfiles
{
    public const int MaxCount = 1000;

    private static readonly string[] Columns =
        ["cigsPerDay", "yearsSmoked", "previousQuits", "prequit", "quitting", "nodate", "ttfcless", "nrt"];

    /// <summary>
    /// Insert-or-update of the named columns only. The names come from the endpoint's fixed lists, never
    /// from the request, and are checked against the table's columns here.
    /// </summary>
    public static string UpsertSql(IEnumerable<string> fields)
    {
        var names = fields.ToList();
        if (names.Count == 0 || names.Any(n => !Columns.Contains(n))) throw new ArgumentException("unknown smoking profile column");
        var cols = string.Join(", ", names.Select(n => n.ToLowerInvariant()));
        var values = string.Join(", ", names.Select(n => "@" + n));
        var updates = string.Join(", ", names.Select(n => $"{n.ToLowerInvariant()} = excluded.{n.ToLowerInvariant()}"));
        return $"""
            INSERT INTO smoking_profiles (user_id, {cols}, updated_at) VALUES (@user, {values}, @now)
            ON CONFLICT (user_id) DO UPDATE SET {updates}, updated_at = excluded.updated_at
            """;
    }
}
