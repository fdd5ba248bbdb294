using System.Globalization;
using Selvaren.Platform;

namespace Selvaren.App.Core;

/// <summary>The one test behind every gate: a stored user id means registered or logged on.</summary>
public static class Registered
{
    public const string NotRegisteredText = "You aren't registered/logged on. Please register to continue";
    /// <summary>What a send to the account says on a device without one, instead of a refusal nobody sees.</summary>
    public const string SendNeedsAccount = "Register or log on first: then this can be sent to your account.";

    public static bool Is(IPreferences prefs) => prefs.HasKey(PrefKeys.Int.DbUserId);

    /// <summary>The user id every request about the user names; 0 when the device is not registered.</summary>
    public static int UserId(IPreferences prefs) => prefs.GetInt(PrefKeys.Int.DbUserId);

    /// <summary>The backend numbers users from 1; 0 is the unregistered sender, so it never counts as a log-on.</summary>
    public static bool IsUserId(long id) => id is > 0 and <= int.MaxValue;

    /// <summary>A user id sent as bare decimal digits, as the account replies carry it.</summary>
    public static bool TryReadUserId(string? text, out int id) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id) && IsUserId(id);
}
