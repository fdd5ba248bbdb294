using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Accounts;

/// <summary>
/// The rules a name, password, age and e-mail must meet before a logon or registration is sent;
/// each rule that is not met comes back as the sentence the screen shows beside the submit button.
/// </summary>
public static class AccountRules
{
    public const int MinNameLength = 6;
    public const int MinPasswordLength = 8;
    public const int MinAge = 18;

    public const string NameTooShort = "Your user name needs at least 6 characters";
    public const string PasswordTooShort = "Your password needs at least 8 characters";
    public const string BirthYearMissing = "Enter your birth year as a number, for example 1990";
    public const string TooYoung = "You need to be 18 or over to register";
    public const string BirthDateMissing = "Enter your date of birth, for example 21/03/1990";
    // What the backend refuses beyond the checks on the device.
    public const string EmailRefused = "Enter just one e-mail address, such as name@example.org";
    public const string NameSpaces = "Your username cannot start or end with a space";
    public const string HiddenCharacters = "Your username and first name can only hold characters that can be seen";
    public const string EmailInvalid = "Enter your e-mail address, with at least one character before the @";

    public static string? Name(string name) => name.Length >= MinNameLength ? null : NameTooShort;

    public static string? Password(string password) => password.Length >= MinPasswordLength ? null : PasswordTooShort;

    /// <summary><paramref name="atPosition"/> is where the first "@" sits, −1 when there is none.</summary>
    public static string? Email(int atPosition) => atPosition >= 1 ? null : EmailInvalid;

    /// <summary>Null when the age is known and old enough; an unknown age is not old enough.</summary>
    public static string? Age(int? age) => age switch
    {
        null => BirthYearMissing,
        < MinAge => TooYoung,
        _ => null,
    };

    /// <summary>
    /// Enables the button exactly when no rule is broken, and names the first broken one in the hint
    /// beside it: one short line stays in view where a list would push the button out of sight.
    /// </summary>
    public static bool Apply(Button? submit, Label? hint, params string?[] problems)
    {
        var first = problems.FirstOrDefault(p => p is not null);
        if (submit is not null) submit.interactable = first is null;
        if (hint is not null) hint.text = first is null ? "" : Texts.T(first);
        return first is null;
    }
}
