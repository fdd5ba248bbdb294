namespace Selvaren.Backend.Features.Habits;

/// <summary>
/// The habit IDs the app's record screens send, and those the bio and people routes store under; an answer for
/// any other ID is refused, so a user's answers are never more than this list.
/// </summary>
public static class HabitIds
{
    /// <summary>bioDB.php (age 26, weight 27, height 28) and envinsert.php (29 to 35).</summary>
    public static readonly IReadOnlySet<int> FixedByRoutes = new HashSet<int> { 26, 27, 28, 29, 30, 31, 32, 33, 34, 35 };

    // Smoking 16-25, the record screens' questions 37-45, 50-63, 70-81, 83-93, health 94-108, the quit moments
    // and gains 120-126, "I don't smoke" 130.
    public static readonly IReadOnlySet<int> Known = new HashSet<int>(FixedByRoutes
        .Concat(Enumerable.Range(16, 10)).Concat(Enumerable.Range(37, 9)).Concat(Enumerable.Range(50, 14))
        .Concat(Enumerable.Range(70, 12)).Concat(Enumerable.Range(83, 26)).Concat(Enumerable.Range(120, 7)).Append(130));

    public static bool IsKnown(int id) => Known.Contains(id);
}
