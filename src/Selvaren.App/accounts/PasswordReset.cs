/*
 * Resets a forgotten password over two screens. The first posts an e-mail address and user name to
 * request a code, and opens the second unless the reply reports a problem. The second posts the
 * code, user name and new password, then stores the user id from the reply, which logs the device
 * on. The screens pass no values to each other, so the user name is typed on both. Each chooses
 * its intro from ResetCodeFolder, where null means the code is e-mailed.
 */
using System.Collections;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Accounts;

/// <summary>First reset screen: asks the backend to e-mail a reset code.</summary>
public sealed class sendemail : Component
{
    public InputField? emailaddress;
    public InputField? username;
    public Label? error;
    /// <summary>Says where the code will go.</summary>
    public Label? intro;

    /// <summary>
    /// Raw reply of the latest request that did not fail; a failed one leaves the previous text in
    /// place.
    /// </summary>
    public string json { get; private set; } = "";

    public const string WillMail = "Give the e-mail address you registered with and your user name. We will e-mail you a code to set a new password.";

    public override void Start()
    {
        if (emailaddress is not null) emailaddress.text = "";
        if (username is not null) username.text = "";
        // A folder is set when the code is written to disk, and the intro then names it, so the
        // person knows where to look before asking.
        if (intro is not null) intro.text = WhereTheCodeWillBe(Runtime.Get<AppSettings>().ResetCodeFolder);
    }

    /// <summary>The backend this app hosts sends no mail; the person is told before asking, not only after.</summary>
    public static string WhereTheCodeWillBe(string? folder) => folder is null
        ? WillMail
        : "Give the e-mail address you registered with and your user name. This app's own backend sends no e-mail: " +
          $"it will write a code to set a new password into a mail file (.eml) in this folder: {folder}";

    public void CallLogInCoroutine() => StartTask(RequestCode());

    private IEnumerator RequestCode()
    {
        var form = new Form().Add("c_email", emailaddress?.Text ?? "").Add("c_username", username?.Text ?? "");
        var request = Backend.Post(this, Endpoints.PasswordCodeReset, form);
        yield return request;
        // Leaves the screen as it is, with both fields still filled in for another try.
        if (request.Failed) yield break;
        json = request.Text;
        // The reply is compared as whole text. "0" and "4" keep the person here with a message;
        // other replies open the screen where the code is entered.
        switch (json)
        {
            case "0":
                Show("Your username and/or password weren't recognised. Have another go");
                break;
            case "4":
                Show("There was a problem with generating your unique code. Please email " +
                     Runtime.Get<AppSettings>().resetCodeProblemAddress +
                     " with your username and registered email address so we can resolve");
                break;
            default:
                Scenes.LoadScene("passwordreset");
                break;
        }
    }

    private void Show(string text)
    {
        if (error is not null) error.text = text;
    }
}

/// <summary>Second reset screen: the code, the user name and a new password; success logs the user on.</summary>
public sealed class passwordreset : Component
{
    /// <summary>
    /// Parsed once and shared; it is applied only when the backend turns down the submitted code.
    /// </summary>
    private static readonly Rgba Red = Rgba.Parse("red");

    public InputField? code;
    public InputField? username;
    public InputField? password;
    public Label? error;
    /// <summary>Says where the code was sent.</summary>
    public Label? intro;
    public Button? acceptSubmissionButton;
    /// <summary>Says which rule keeps the submit button disabled.</summary>
    public Label? ruleHint;

    public string json { get; private set; } = "";

    public const string Mailed = "We have e-mailed you a code. Enter it with your user name and a new password.";

    public override void Start()
    {
        if (intro is not null) intro.text = WhereTheCodeIs(Runtime.Get<AppSettings>().ResetCodeFolder);
        // Sets the button and hint before anything is typed; with empty fields the missing code is
        // named first, ahead of the password rule.
        Validation();
    }

    /// <summary>The backend this app hosts sends no mail, so the person is told which folder holds the code.</summary>
    public static string WhereTheCodeIs(string? folder) => folder is null
        ? Mailed
        : $"This app's own backend sends no e-mail: it wrote your code into a mail file (.eml) in the folder {folder}. " +
          "Open the newest file there in a text editor, then enter the code with your user name and a new password.";

    /// <summary>The backend refuses a short new password, so the screen says so before sending.</summary>
    public void Validation() =>
        AccountRules.Apply(acceptSubmissionButton, ruleHint,
            (code?.Text ?? "").Trim().Length > 0 ? null : CodeMissing,
            AccountRules.Password(password?.Text ?? ""));

    /// <summary>
    /// Also shown for a code made only of spaces, because the check trims the text before measuring
    /// it: "   " counts as length 0.
    /// </summary>
    public const string CodeMissing = "Enter the reset code";

    public void CallUpdateCoRoutine() => StartTask(SubmitNewPassword());

    private IEnumerator SubmitNewPassword()
    {
        // Has to precede the form, which carries two secrets, the reset code and the new password.
        // A refusal ends the task before either is posted.
        if (SecretGuard.Refused(this, Endpoints.PasswordResetSubmit, error)) yield break;
        var form = new Form()
            .AddSecret("c_code", code?.Text ?? "")
            .Add("c_username", username?.Text ?? "")
            .AddSecret("c_password", password?.Text ?? "");
        var request = Backend.Post(this, Endpoints.PasswordResetSubmit, form);
        yield return request;
        if (request.Failed) yield break;
        json = request.Text;
        // Handled before the id is parsed, so a refused code gets an explanation on screen and not
        // just a log line.
        if (json == "0")
        {
            // One check covers both the text and the colour set below; without a label there is
            // nothing to show and the task ends.
            if (error is null) yield break;
            error.text = "Please try again. The code is case sensitive so please make sure you enter correctly. " +
                         "If you continue to experience problems, you can email us at " +
                         Runtime.Get<AppSettings>().manualResetAddress + " for a manual reset.";
            error.color = Red;
            yield break;
        }
        // Any other reply has to be the user id itself as text. If it cannot be read as one,
        // nothing is stored and the screen stays open.
        if (!Registered.TryReadUserId(json, out var id))
        {
            Log(Endpoints.PasswordResetSubmit + " reply was not a user id");
            yield break;
        }
        // Stored before the scene changes, so components that look up the user id in their Start
        // find the person registered.
        Prefs.SetInt(PrefKeys.Int.DbUserId, id);
        Scenes.LoadScene("passwordresetcomplete");
    }
}
