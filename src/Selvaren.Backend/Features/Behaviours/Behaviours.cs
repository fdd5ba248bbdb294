using Selvaren.Backend.Http;
using Selvaren.Backend.Storage;

namespace Selvaren.Backend.Features.Behaviours;

/// <summary>The set of behaviours a user works on; every writer of that set goes through here.</summary>
public static class Behaviours
{
    /// <summary>The behaviours the app's behaviour screens offer; no other ID is stored.</summary>
    public static readonly IReadOnlySet<int> Known = new HashSet<int> { 1, 2, 4, 5, 6, 7, 8, 9, 10, 11 };

    public static int Checked(int id) =>
        Known.Contains(id) ? id : throw HttpFault.BadForm("behaviourid is not a behaviour of the app");

    public static async Task SetAsync(Sql sql, long userId, int behaviourId, bool on)
    {
        if (on)
            await sql.ExecAsync(
                "INSERT INTO user_behaviours (user_id, behaviour_id) VALUES (@user, @b) ON CONFLICT DO NOTHING",
                ("user", userId), ("b", behaviourId));
        else
            await sql.ExecAsync("DELETE FROM user_behaviours WHERE user_id = @user AND behaviour_id = @b",
                ("user", userId), ("b", behaviourId));
    }

    public static Task<List<int>> ReadAsync(Sql sql, long userId) =>
        sql.QueryAsync("SELECT behaviour_id FROM user_behaviours WHERE user_id = @user ORDER BY behaviour_id",
            r => Convert.ToInt32(r.GetValue(0)), ("user", userId));
}
