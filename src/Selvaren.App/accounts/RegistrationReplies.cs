using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Accounts;

/// <summary>What both registration screens share: the person's fields and the backend's status replies.</summary>
internal static class RegistrationReplies
{
    public const string NameExists = "That username already exists. Please choose a different one";
    // The bonus within pluvosEarnt, so the backend books it as the registration and the rest as what the device had.
    public const string BonusField = "registrationBonus";

    /// <summary>The screen text for a status reply of register2.php; null when the reply is not one.</summary>
    public static string? StatusText(string reply) => reply switch
    {
        "3: name already exists" => NameExists,
        "2:name check query failed" or "4: Registration failed" or "4: User Settings failed to update"
            or "5: Pluvo entry failed" => FailureTexts.Mothership,
        _ => null,
    };

    /// <summary>What the screen says when registration did not go through: the error, or the status reply; null otherwise.</summary>
    public static string? Problem(BackendRequest request) =>
        request.Failed ? RefusedField(request.Reply) ?? request.Error : StatusText(request.Text);

    /// <summary>A 400 names the rule a field broke; the person is told which field to change.</summary>
    private static string? RefusedField(Selvaren.Platform.FormReply reply) => reply.StatusCode != 400 ? null : reply.Text switch
    {
        "field c_email is not one e-mail address" => AccountRules.EmailRefused,
        "user name starts or ends with a space" => AccountRules.NameSpaces,
        "field c_username holds control or format characters" or "field c_fname holds control or format characters"
            => AccountRules.HiddenCharacters,
        _ => null,
    };

    /// <summary>The six fields both forms begin with; the password is a secret.</summary>
    public static Form PersonFields(InputField? name, InputField? password, InputField? dob, InputField? fname,
        InputField? lname, InputField? email) =>
        new Form()
            .Add("c_username", name?.Text ?? "")
            .AddSecret("c_password", password?.Text ?? "")
            .Add("c_dob", dob?.Text ?? "")
            .Add("c_fname", fname?.Text ?? "")
            .Add("c_lname", lname?.Text ?? "")
            .Add("c_email", email?.Text ?? "");

    public static string OptIn(Toggle? receiveEmail) => receiveEmail is { IsOn: true } ? "1" : "0";

    public static int AtPosition(InputField? email) => (email?.Text ?? "").IndexOf('@', StringComparison.Ordinal);
}
