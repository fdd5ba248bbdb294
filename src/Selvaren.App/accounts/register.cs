/*
 * Registers a new account from a form that asks for a birth year, with a bonus set per screen in
 * pluvoValue. Start copies the device's settings into properties, Validation works out the age and
 * sets the submit button, and CallRegisterCoroutine notes the scene to open next before it starts
 * Register. Register posts the form, leaves at the first check the reply does not pass, and
 * otherwise stores the user id and name and opens the noted scene.
 */
using System.Collections;
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Accounts;

/// <summary>Registration with a birth year; the device's settings and Pluvo totals travel with the form.</summary>
public sealed class register : Component
{
    public InputField? usernameField;
    public InputField? passwordField;
    public InputField? dob;
    public InputField? fname;
    public InputField? lname;
    public InputField? email;
    public Toggle? receiveEmail;
    public Button? acceptSubmissionButton;
    public Label? errorMessage;
    public Label? earnPluvosText;
    /// <summary>Says which rule keeps the submit button disabled.</summary>
    public Label? ruleHint;
    /// <summary>
    /// Used for the promise on the screen, the earned total, the bonus field and the confirmation.
    /// It has to keep its value after Start, or the promised amount differs from the one sent.
    /// </summary>
    public int pluvoValue;
    public string description = "";

    public int IntroScreen { get; private set; }
    public int stage { get; private set; }
    public int SwitchtoVR { get; private set; }
    public int SkipLearningScreenInt { get; private set; }
    public string behaviour { get; private set; } = "";
    public int prepluvosEarnt { get; private set; }
    public int prepluvosSpent { get; private set; }
    public string returnToScene { get; private set; } = "";
    public int credsgiven { get; private set; }
    public int emailvalid { get; private set; }
    public int thisyear { get; private set; }
    /// <summary>
    /// Null unless the entry is a whole number: "1990" is read, "21/03/1990" is not.
    /// </summary>
    public int? userYear { get; private set; }
    public int? age { get; private set; }

    /// <summary>
    /// The id arrives as text here, and Register turns it into a number before storing it.
    /// </summary>
    public sealed class UserData
    {
        public string UserID = "";
        public string Username = "";
    }

    public override void Start()
    {
        if (earnPluvosText is not null) earnPluvosText.text = Texts.T("Earn {0} when you register", Formats.Pluvos(pluvoValue));
        IntroScreen = OneOrZero(PrefKeys.Int.IntroScreen);
        stage = OneOrZero(PrefKeys.Int.Stage);
        SwitchtoVR = OneOrZero(PrefKeys.Int.SwitchtoVR);
        SkipLearningScreenInt = OneOrZero(PrefKeys.Int.SkipLearningScreen);
        behaviour = Prefs.GetString(PrefKeys.Text.Behaviour);
        prepluvosEarnt = Prefs.GetInt(PrefKeys.Int.PluvosEarnt);
        prepluvosSpent = Prefs.GetInt(PrefKeys.Int.PluvosSpent);
        returnToScene = Prefs.GetString(PrefKeys.Text.ReturnToSceneFilm);
        // There is no return after the scene change, so Validation still runs for a registered
        // user.
        if (Registered.Is(Prefs)) Scenes.LoadScene("earn pluvos");
        Validation();
    }

    /// <summary>
    /// Reduces a setting to a flag: only a stored 1 stays 1, and a stored 3 is sent as 0.
    /// </summary>
    private int OneOrZero(string key) => Prefs.GetInt(key) == 1 ? 1 : 0;

    public void Validation()
    {
        emailvalid = RegistrationReplies.AtPosition(email);
        thisyear = Platform.Clock.Now.Year;
        // An empty or unreadable birth entry is no age at all, so it cannot pass the age rule.
        userYear = int.TryParse(dob?.Text ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture, out var year) ? year : null;
        // A null year makes the result null, which the age rule answers with BirthYearMissing.
        // Otherwise calendar years are subtracted: in 2024, 2006 gives 18 and passes, while 2007
        // gives 17 and is too young.
        age = thisyear - userYear;
        AccountRules.Apply(acceptSubmissionButton, ruleHint,
            AccountRules.Name(usernameField?.Text ?? ""), AccountRules.Password(passwordField?.Text ?? ""),
            AccountRules.Age(age), AccountRules.Email(emailvalid));
    }

    public void onChangeEmail() => Log("receive e-mails: " + RegistrationReplies.OptIn(receiveEmail));

    public void CallRegisterCoroutine(string switchscne)
    {
        // Set before the coroutine starts, because Register reads it back from this shared object
        // only after the reply has come in.
        globalvariables.Instance.nextScene = switchscne;
        StartTask(Register());
    }

    private IEnumerator Register()
    {
        if (SecretGuard.Refused(this, Endpoints.Register, errorMessage)) yield break;
        // With 200 stored and a pluvoValue of 5000, pluvosEarnt is sent as 5200. The return scene
        // goes out as "0" when its key is absent at the time of sending.
        var form = RegistrationReplies.PersonFields(usernameField, passwordField, dob, fname, lname, email)
            .Add("creditgiven", credsgiven)
            .Add("introscreen", IntroScreen)
            .Add("switchtoVr", SwitchtoVR)
            .Add("SkipLearning", SkipLearningScreenInt)
            .Add("description", description)
            .Add("behaviour", behaviour)
            .Add("stage", stage)
            .Add("pluvosEarnt", prepluvosEarnt + pluvoValue)
            .Add("pluvosSpent", prepluvosSpent)
            .Add("returnscene", Prefs.HasKey(PrefKeys.Text.ReturnToSceneFilm) ? returnToScene : "0")
            .Add("c_optin", RegistrationReplies.OptIn(receiveEmail))
            .Add(RegistrationReplies.BonusField, pluvoValue);
        var request = Backend.Post(this, Endpoints.Register, form);
        yield return request;
        // Status replies are plain text, so they are picked out before the reply is mapped to a
        // user.
        if (RegistrationReplies.Problem(request) is { } problem)
        {
            Show(problem);
            yield break;
        }
        if (!request.TryMap<UserData>(out var user)) yield break;
        // An id that cannot be read ends the registration here, before any preference is written.
        if (!Registered.TryReadUserId(user.UserID, out var id))
        {
            Log(Endpoints.Register + " reply held no whole user id");
            yield break;
        }
        // Id and name are stored together and before the scene changes, so the next screen already
        // finds a registered user. A null name is stored as empty text.
        Prefs.WriteTogether(batch => batch.SetInt(PrefKeys.Int.DbUserId, id).SetString(PrefKeys.Text.UserName, user.Username ?? ""));
        // The welcome screen says "you will have seen you earnt some Pluvo$": this is where it is seen.
        Runtime.Status.Confirm(Confirmations.Registered(pluvoValue));
        Scenes.LoadScene(globalvariables.Instance.nextScene);
    }

    private void Show(string text)
    {
        if (errorMessage is not null) errorMessage.text = text;
    }
}
