/*
 * Supplies its base screen with seven toggles about the people around the user, each tied to a
 * fixed habit ID, and with the rule and poster for the reward. sethabits hands over to the base
 * class's Submit.
 */
using Selvaren.App.Ledger;
using Selvaren.Engine;
using static Selvaren.App.Records.HabitRow;

namespace Selvaren.App.Records;

/// <summary>The people the user lives and smokes with; pays once when the backend grants the reward.</summary>
public sealed class Enviro : HabitRecordScreen
{
    public Toggle? coworkers, parents, friends, partner, alone, withnonsmokers, withsmokers;

    public const int aloneID = 29, withnonsmokersID = 30, withsmokersID = 31, partnerID = 32, friendsID = 33,
        parentsID = 34, coworkersID = 35;

    /// <summary>The seven people toggles in push order, shared with the environment screens.</summary>
    internal static IReadOnlyList<HabitRow> People(Toggle? coworkers, Toggle? parents, Toggle? friends, Toggle? partner,
        Toggle? alone, Toggle? withnonsmokers, Toggle? withsmokers) =>
    [
        T(coworkers, coworkersID), T(parents, parentsID), T(friends, friendsID), T(partner, partnerID),
        T(alone, aloneID), T(withnonsmokers, withnonsmokersID), T(withsmokers, withsmokersID),
    ];

    /// <summary>
    /// The seven arguments share one type, so a swapped pair compiles and would tie toggles to the
    /// wrong IDs.
    /// </summary>
    protected override IReadOnlyList<HabitRow> Rows() =>
        People(coworkers, parents, friends, partner, alone, withnonsmokers, withsmokers);

    protected override PayoutRule Payout => PayoutRule.Reward;
    /// <summary>
    /// Looked up in the scene at each call, so the poster has to be there when the payout is due.
    /// </summary>
    protected override LedgerEntryPoster? Poster() => FindByType<justSetPluvos>();

    public void sethabits(string nextScene) => Submit(nextScene);

    /// <summary>
    /// These handlers only log; the answers come from the toggles that Rows passes on.
    /// </summary>
    public void OnChangeLiving(bool on) => Log($"living arrangement {on}");
    public void OnChangePartner(bool on) => Log($"partner {on}");
    public void OnChangeFriends(bool on) => Log($"friends {on}");
    public void OnChangeParentChild(bool on) => Log($"parents {on}");
    public void OnChangeCoWorker(bool on) => Log($"co-workers {on}");
}
