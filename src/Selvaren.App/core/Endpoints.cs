/*
 * Holds the path half of the backend addresses that the app's requests go to. Components pass one
 * of these constants to Backend.Post, which trims trailing slashes from the base URL and appends
 * the path unchanged. The same string names the request in the log when it fails or its reply does
 * not map, so a changed value shows up there too.
 */
namespace Selvaren.App.Core;

/// <summary>Every backend endpoint path, in one place.</summary>
public static class Endpoints
{
    /// <summary>
    /// The leading slash is needed because Post joins base and path with nothing between them: a
    /// base ending in ":5180/" is trimmed and gives ":5180/php_scripts/login.php".
    /// </summary>
    private const string Root = "/php_scripts/";

    public const string Login = Root + "login.php";
    /// <summary>
    /// The script name does not follow from the constant's name here, so look a path up rather than
    /// build it from the name.
    /// </summary>
    public const string Register = Root + "register2.php";
    public const string PasswordCodeReset = Root + "passwordcodereset.php";
    public const string PasswordResetSubmit = Root + "passwordresetsubmit.php";
    public const string UpdateUser = Root + "updateUser.php";
    public const string Feedback = Root + "feedback.php";
    public const string AddAvatar = Root + "addavatar.php";
    public const string GetPluvos = Root + "getpluvos.php";
    public const string SetPluvos = Root + "setpluvos.php";
    public const string SetGetPluvos = Root + "setgetpluvos.php";
    public const string SetRegPluvos = Root + "setregpluvos.php";
    public const string UpdatePluvos = Root + "updatePluvos.php";
    public const string PaidOut = Root + "paidout.php";
    public const string LedgerHistory = Root + "ledgerhistory.php";
    public const string GetHabits = Root + "gethabits.php";
    public const string HabitValuesJson = Root + "habitvaluesjson.php";
    public const string HabitValuesBool = Root + "habitvaluesbool.php";
    public const string EnvInsert = Root + "envinsert.php";
    public const string GetBehaviours = Root + "getBehaviours.php";
    public const string BehaviourValuesJson = Root + "behaviourvaluesjson.php";
    public const string BehaviourFromHabits = Root + "behaviourfromhabits.php";
    public const string BioDb = Root + "bioDB.php";
    public const string DrinkTracker = Root + "drinktracker.php";
    public const string GetDrinks = Root + "getdrinks.php";
    public const string TotalUnits = Root + "totalunits.php";
    public const string TrackedDays = Root + "trackeddays.php";
    public const string WorstDrinkDay = Root + "worstdrinkday.php";
    public const string DrinkDays = Root + "drinkdays.php";
    public const string Habit1Insert = Root + "habit1insert.php";
    public const string FilmVote = Root + "filmvote.php";
    public const string VotingStars = Root + "votingstars.php";
    public const string FilmAverageScores = Root + "filmaveragescores.php";
    public const string UserFavess = Root + "userfavess.php";
    public const string AllUserFavess = Root + "alluserfavess.php";
    /// <summary>
    /// Callers send different forms to this path: PersonalTipFetch sends only userid, while
    /// allmytips adds contenttype and title.
    /// </summary>
    public const string AllMyTips = Root + "allmytips.php";
    public const string DashboardTips = Root + "dashboardtips.php";
    public const string GetContent = Root + "getcontent.php";
    public const string ExportData = Root + "exportdata.php";
    public const string DeleteAccount = Root + "deleteaccount.php";
}
