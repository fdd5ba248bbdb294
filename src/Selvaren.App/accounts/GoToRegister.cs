/*
 * Registers a new account from a form that asks for a full date of birth, sending the device's
 * stored settings and Pluvo totals along with it. Start turns a registered device away to the
 * dashboard; otherwise it copies the preferences into properties that Register later posts.
 * Validation decides whether the submit button can be pressed, and CallRegisterCoroutine starts
 * the posting. An accepted reply is written to a file, and retrieveDataFromJson reads it back from
 * there to store the user id, names and balance before the dashboard opens.
 */
using System.Collections;
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Accounts;

/// <summary>Registration with a date of birth; keeps the backend's answer in "/userinfo.json".</summary>
public sealed class GoToRegister : Component
{
    public const string UserInfoFile = "/userinfo.json";
    /// <summary>
    /// Counted into the earned total and also sent in a field of its own, so a change here moves
    /// the form, the local balance and the confirmation together.
    /// </summary>
    private const int RegistrationBonus = 5000;

    public InputField? nameField;
    public InputField? passwordField;
    public InputField? dob;
    public InputField? fname;
    public InputField? lname;
    public InputField? email;
    public Toggle? receiveEmail;
    /// <summary>Shown on the form; no step reads it.</summary>
    public Toggle? TsandCs;
    public Button? acceptSubmissionButton;
    public Label? errorMessage;
    /// <summary>Says which rule keeps the submit button disabled.</summary>
    public Label? ruleHint;

    /// <summary>
    /// These values are as they stood when Start ran; a preference changed later is not in the
    /// form.
    /// </summary>
    public int credsgiven { get; private set; }
    public int pluvosEarnt { get; private set; }
    public int pluvosBought { get; private set; }
    public int pluvosSpent { get; private set; }
    public int IntroScreen { get; private set; }
    public int SwitchtoVR { get; private set; }
    public int SkipLearningScreenInt { get; private set; }
    public int hospitalScene { get; private set; }
    public string returnToScene { get; private set; } = "";
    /// <summary>
    /// Halves round to the even neighbour: a stored 2.5 is sent as 2 and 3.5 as 4.
    /// </summary>
    public int JCP { get; private set; }
    public int pluvosBalance { get; private set; }
    public int emailvalid { get; private set; }

    /// <summary>
    /// Filled twice, first from the reply to check it and then from the saved file to store it.
    /// </summary>
    public sealed class UserData
    {
        public long User_id;
        public string Username = "";
        public string Fname = "";
        public long pluvos;
    }

    public override void Start()
    {
        if (Registered.Is(Prefs))
        {
            // Asking for a scene does not end the method, so the return is what skips the rest of
            // the setup.
            Scenes.LoadScene("dashboard");
            return;
        }
        // Emptied before the closing Validation, which then finds a name of length 0 and leaves
        // the button disabled.
        foreach (var field in new[] { nameField, passwordField, dob, fname, lname, email })
            if (field is not null) field.text = "";
        credsgiven = Prefs.GetInt(PrefKeys.Int.CreditsGiven);
        pluvosEarnt = Prefs.GetInt(PrefKeys.Int.PluvosEarnt);
        pluvosBought = Prefs.GetInt(PrefKeys.Int.PluvosBought);
        pluvosSpent = Prefs.GetInt(PrefKeys.Int.PluvosSpent);
        IntroScreen = Prefs.GetInt(PrefKeys.Int.IntroScreen);
        SwitchtoVR = Prefs.GetInt(PrefKeys.Int.SwitchtoVR);
        SkipLearningScreenInt = Prefs.GetInt(PrefKeys.Int.SkipLearningScreen);
        hospitalScene = Prefs.GetInt(PrefKeys.Int.HospitalScene);
        returnToScene = Prefs.GetString(PrefKeys.Text.ReturnToSceneFilm);
        // The risk coefficient is stored as a float; the form carries it as a whole number.
        JCP = (int)MathF.Round(Prefs.GetFloat(PrefKeys.Float.JCP), MidpointRounding.ToEven);
        Validation();
    }

    /// <summary>Day, month, year as the hint shows them ("21/03/1990"), or ISO order; whatever the machine's culture.</summary>
    public static bool IsDateTime(string txtDate) =>
        DateTime.TryParseExact(txtDate.Trim(), DateFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out _);

    /// <summary>
    /// Day comes before month, so 03/04/1990 is 3 April and 12/31/1990 is rejected. The year needs
    /// four digits.
    /// </summary>
    private static readonly string[] DateFormats = ["d/M/yyyy", "dd/MM/yyyy", "yyyy-MM-dd"];

    public void Validation()
    {
        emailvalid = RegistrationReplies.AtPosition(email);
        // The order of the arguments is the order of the hints: a short name is reported before a
        // short password, then the date, then the e-mail address.
        AccountRules.Apply(acceptSubmissionButton, ruleHint,
            AccountRules.Name(nameField?.Text ?? ""), AccountRules.Password(passwordField?.Text ?? ""),
            IsDateTime(dob?.Text ?? "") ? null : AccountRules.BirthDateMissing, AccountRules.Email(emailvalid));
    }

    public void onChangeEmail() => Log("receive e-mails: " + RegistrationReplies.OptIn(receiveEmail));

    public void CallRegisterCoroutine() => StartTask(Register());

    private IEnumerator Register()
    {
        // A refusal is already on the screen and in the log by now, so the coroutine only has to
        // end before the password is posted.
        if (SecretGuard.Refused(this, Endpoints.Register, errorMessage)) yield break;
        // The bonus is added to what is stored, once per send, so a second press does not add it again.
        var earntWithBonus = pluvosEarnt + RegistrationBonus;
        // With 200 Pluvos stored, pluvosEarnt goes out as 5200 and the bonus field as 5000.
        var form = RegistrationReplies.PersonFields(nameField, passwordField, dob, fname, lname, email)
            .Add("creditgiven", credsgiven)
            .Add("pluvosEarnt", earntWithBonus)
            .Add("pluvosBought", pluvosBought)
            .Add("pluvosSpent", pluvosSpent)
            .Add("introscreen", IntroScreen)
            .Add("switchtoVr", SwitchtoVR)
            .Add("SkipLearning", SkipLearningScreenInt)
            .Add("JC", JCP)
            .Add("hospscene", hospitalScene)
            .Add("returnscene", returnToScene)
            .Add("c_optin", RegistrationReplies.OptIn(receiveEmail))
            .Add(RegistrationReplies.BonusField, RegistrationBonus);
        var request = Backend.Post(this, Endpoints.Register, form);
        yield return request;
        // Checked before mapping, because a refusal such as "3: name already exists" can arrive as
        // plain text in a request that did not fail.
        if (RegistrationReplies.Problem(request) is { } problem)
        {
            Show(problem);
            yield break;
        }
        var stripped = ReplyShapes.StripBrackets(request.Text);
        // Only a reply that names the new user is kept; anything else would leave a broken file behind.
        if (!request.TryMapStripped<UserData>(out var user)) yield break;
        if (!Registered.IsUserId(user.User_id))
        {
            Log(Endpoints.Register + " reply held no user id");
            yield break;
        }
        // The file has to be written first: the next call takes the user from it, not from the
        // reply in memory.
        Platform.Files.WriteText(UserInfoFile, stripped);
        retrieveDataFromJson(earntWithBonus);
        Runtime.Status.Confirm(Confirmations.Registered(RegistrationBonus));
        Scenes.LoadScene("dashboard");
    }

    public void retrieveDataFromJson() => retrieveDataFromJson(pluvosEarnt + RegistrationBonus);

    /// <summary>
    /// Stores nothing when the file yields no record or no valid user id. With 5200 earned
    /// including the bonus, 100 bought and 50 spent, the balance becomes 5250.
    /// </summary>
    private void retrieveDataFromJson(int earntWithBonus)
    {
        if (Platform.Files.ReadRecord<UserData>(UserInfoFile, Risk.DBPluvos.UserInfoWhat) is not { } user || !Registered.IsUserId(user.User_id)) return;
        // The balance carries the bonus at once; Earnt follows at the next ledger fetch.
        pluvosBalance = earntWithBonus + pluvosBought - pluvosSpent;
        // Written as one batch, so the device does not end up with a user id but no balance or
        // names.
        Prefs.WriteTogether(batch => batch
            .SetInt(PrefKeys.Int.DbUserId, (int)user.User_id)
            .SetString(PrefKeys.Text.UserName, user.Username ?? "")
            .SetString(PrefKeys.Text.FirstName, user.Fname ?? "")
            .SetInt(PrefKeys.Int.PluvosBalance, pluvosBalance));
    }

    private void Show(string text)
    {
        if (errorMessage is not null) errorMessage.text = text;
    }
}
