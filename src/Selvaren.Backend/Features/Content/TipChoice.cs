namespace Selvaren.Backend.Features.Content;

/// <summary>
/// Which tip topics concern a person, from what they have told the app. A topic is chosen when one of its signs is
/// stored for them; with none, nothing is chosen and the app asks them to tell it more.
/// </summary>
public static class TipChoice
{
    // Behaviour IDs: 1 smoking, 2 drinking, 4 weight loss, 5 diabetes, 7 stress, 8 anxiety, 9 depression.
    // Habit IDs: 16 cigarettes a day; 85 alcohol as a trigger; 50-63 food answers; 41 no stress relief,
    // 86 stress and 88 anxiety as triggers, 107 anxiety as a condition. A yes/no answer counts when it is yes.
    private static string Behaviour(string ids) =>
        $"EXISTS (SELECT 1 FROM user_behaviours WHERE user_id = @user AND behaviour_id IN ({ids}))";

    private static string Habit(string ids) =>
        $"EXISTS (SELECT 1 FROM habit_answers WHERE user_id = @user AND habit_id IN ({ids}) AND amount > 0)";

    private const string Smokes = "EXISTS (SELECT 1 FROM smoking_profiles WHERE user_id = @user AND cigsperday > 0)";
    private const string Drinks = "EXISTS (SELECT 1 FROM drink_counts WHERE user_id = @user AND amount > 0)";

    /// <summary>A condition on `tips.content_type` that holds for the topics the user @user has signs of.</summary>
    public static readonly string Relevant = string.Join(" OR ",
        $"(content_type = 1 AND ({Behaviour("1")} OR {Smokes} OR {Habit("16")}))",
        $"(content_type = 2 AND ({Behaviour("2")} OR {Drinks} OR {Habit("85")}))",
        $"(content_type = 3 AND ({Behaviour("4, 5")} OR {Habit("50, 51, 52, 53, 54, 55, 56, 57, 58, 59, 60, 61, 62, 63")}))",
        $"(content_type = 4 AND ({Behaviour("7, 8, 9")} OR {Habit("41, 86, 88, 107")}))");
}
