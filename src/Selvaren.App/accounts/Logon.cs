using System.Collections;
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Accounts;

/// <summary>The logon screen: asks the backend for the user id and restores the user's saved settings.</summary>
public sealed class Logon : Component
{
    public const string WrongCredentials = "Your username or password is incorrect. Please try again";
    public const string AccountsOnThisDevice = "Accounts live on this device: the app keeps them in its own backend, so an account made on another device is not known here. To use one account on several devices, run one backend for all of them (the README's section \"The backend alone\") and set backendBaseUrl to its address on each device.";

    public InputField? nameField;
    public InputField? passwordField;
    public Button? acceptSubmissionButton;
    public Label? failedlogin;
    /// <summary>Says which rule keeps the submit button disabled.</summary>
    public Label? ruleHint;
    /// <summary>Shown only with the embedded backend, where an account made elsewhere cannot log on.</summary>
    public Label? whereAccountsLive;

    public bool registered { get; private set; }

    public sealed class preferenceinfo
    {
        public string success = "";
        public int dbuserid;
        public int IntroScreen;
        public int SwitchtoVR;
        public int SkipLearningScreenInt;
        public int creditsgiven;
        public string returnToScene = "";
        public int stage;
        // Kept as text: a 64-bit date code does not survive a trip through a float.
        public string CTstartpoint = "";
        public string behaviour = "";
        public int habitsdone;
    }

    public sealed class UserPreferences
    {
        public List<preferenceinfo> data = new();
    }

    public override void Start()
    {
        if (whereAccountsLive is not null)
        {
            var embedded = Runtime.Get<AppSettings>().UsesEmbeddedBackend;
            whereAccountsLive.text = embedded ? AccountsOnThisDevice : "";
            whereAccountsLive.Object.SetActive(embedded);
        }
        loggedin();
        Validation();
    }

    public void loggedin()
    {
        registered = Registered.Is(Prefs);
        // A device whose session ended keeps its user id and logs on again here.
        if (!registered) return;
        // The embedded backend may be moving the token to the port it ends on: read both once it serves.
        BackendStart.Of(Runtime).Wait();
        if (SessionHeld.By(this)) Scenes.LoadScene("earn pluvos");
    }

    public void Validation() =>
        AccountRules.Apply(acceptSubmissionButton, ruleHint,
            AccountRules.Name(nameField?.Text ?? ""), AccountRules.Password(passwordField?.Text ?? ""));

    public void CallLogInCoroutine() => StartTask(Login());

    private IEnumerator Login()
    {
        if (SecretGuard.Refused(this, Endpoints.Login, failedlogin)) yield break;
        var form = new Form().Add("c_username", nameField?.Text ?? "").AddSecret("c_password", passwordField?.Text ?? "");
        var request = Backend.Post(this, Endpoints.Login, form);
        yield return request;
        if (request.Failed) yield break;
        if (request.Text == WrongCredentials)
        {
            if (failedlogin is not null) failedlogin.text = WrongCredentials;
            yield break;
        }
        if (!request.TryMap<UserPreferences>(out var reply)) yield break;
        if (reply.data is not { Count: > 0 } || reply.data[0] is not { } user || !Registered.IsUserId(user.dbuserid))
        {
            Log(Endpoints.Login + " reply held no user record");
            yield break;
        }
        Restore(user);
        Scenes.LoadScene("dashboard");
    }

    private void Restore(preferenceinfo user)
    {
        // One transaction: a kill must not leave a logged-on device with half its settings.
        Prefs.WriteTogether(batch =>
        {
            batch.SetInt(PrefKeys.Int.DbUserId, user.dbuserid)
                .SetInt(PrefKeys.Int.IntroScreen, user.IntroScreen)
                .SetInt(PrefKeys.Int.SwitchtoVR, user.SwitchtoVR)
                .SetInt(PrefKeys.Int.SkipLearningScreen, user.SkipLearningScreenInt)
                .SetInt(PrefKeys.Int.CreditsGivenFromLogon, user.creditsgiven);
            // Routing the device already holds wins over the backend's copy.
            if (!Prefs.HasKey(PrefKeys.Text.ReturnToSceneFilm)) batch.SetString(PrefKeys.Text.ReturnToSceneFilm, user.returnToScene ?? "");
            batch.SetInt(PrefKeys.Int.Stage, user.stage);
            if (!Prefs.HasKey(PrefKeys.Text.Behaviour)) batch.SetString(PrefKeys.Text.Behaviour, user.behaviour ?? "");
            batch.SetInt(PrefKeys.Int.HabitsDone, user.habitsdone);
            RestoreAppointment(batch, user.CTstartpoint);
        });
    }

    /// <summary>Only a whole date code, and only onto a device that has no appointment of its own.</summary>
    private void RestoreAppointment(PreferenceBatch batch, string? code)
    {
        if (Prefs.GetString(PrefKeys.Text.CTstartpoint) != "") return;
        if (long.TryParse(code, NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) && ticks > 0)
            batch.SetString(PrefKeys.Text.CTstartpoint, ticks.ToString(CultureInfo.InvariantCulture));
    }
}
