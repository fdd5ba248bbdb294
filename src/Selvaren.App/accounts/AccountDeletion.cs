using System.Collections;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;

namespace Selvaren.App.Accounts;

/// <summary>
/// The confirmation of deleting the account: the password again, then deleteaccount.php; once the backend
/// has erased it, the device forgets the account and opens the screen that says what stayed here.
/// </summary>
public sealed class AccountDeletion : Component
{
    public const string WrongPassword = "That password is not right, so nothing was deleted.";
    public const string NoAccount = "There is no account on this device to delete.";

    public InputField? passwordField;
    public Button? confirm;
    public Label? failure;

    public override void Start()
    {
        if (Registered.Is(Prefs)) return;
        Set(NoAccount);
        if (confirm is not null) confirm.interactable = false;
    }

    public void Validation()
    {
        if (confirm is not null) confirm.interactable = Registered.Is(Prefs) && (passwordField?.Text.Length ?? 0) > 0;
    }

    public void DeleteNow() => StartTask(Delete());

    private IEnumerator Delete()
    {
        if (SecretGuard.Refused(this, Endpoints.DeleteAccount, failure)) yield break;
        Set("");
        var form = new Form().Add("user", Registered.UserId(Prefs)).AddSecret("c_password", passwordField?.Text ?? "");
        var request = Backend.Post(this, Endpoints.DeleteAccount, form);
        yield return request;
        if (request.Failed)
        {
            Set(request.Reply.StatusCode == 403 && !request.SessionEnded ? WrongPassword
                : (FailureTexts.Short(request.Reply) ?? request.Error) + " Nothing was deleted.");
            yield break;
        }
        DeviceAccount.Forget(this);
        Scenes.LoadScene("accountdeleted");
    }

    private void Set(string text)
    {
        if (failure is not null) failure.text = text;
    }
}

/// <summary>What logging off and a deleted account share: the device forgets the user id and the session.</summary>
internal static class DeviceAccount
{
    /// <summary>Counters, settings and files stay on the device; only the link to the account goes.</summary>
    public static void Forget(Component c)
    {
        c.Prefs.DeleteKey(PrefKeys.Int.DbUserId);
        c.Platform.Tokens.Clear();
    }
}
