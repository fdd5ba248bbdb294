/*
 * Posts two kinds of user input to the backend: free-text feedback and a link to an avatar. Each
 * component has a public method that copies input into its properties and starts a coroutine,
 * which sends the form and waits for the outcome. Feedback relies on Start having settled the user
 * field first, and moves to a confirmation scene on success; the avatar component stays on its
 * screen and reports there.
 */
using System.Collections;
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Accounts;

/// <summary>Free-text feedback with a type; unregistered users may send it too.</summary>
public sealed class feedback : Component
{
    private static readonly string[] Types = ["Suggestion", "Question", "Other"];
    public const string FeedbackMissing = "Write your feedback before you send it";

    public InputField? txtFeedback;
    public Dropdown? ddltype;
    public Button? sendButton;
    public Label? ruleHint;

    public bool hasuserid { get; private set; }
    public int dbuserid { get; private set; }
    /// <summary>
    /// Sent as the form's user field; it stays "0" for someone without an account, so both cases
    /// share one form.
    /// </summary>
    public string userInt { get; private set; } = "0";
    public string ddlText { get; private set; } = "";

    public override void Start()
    {
        hasuserid = Registered.Is(Prefs);
        dbuserid = hasuserid ? Registered.UserId(Prefs) : 0;
        userInt = hasuserid ? dbuserid.ToString(CultureInfo.InvariantCulture) : "0";
        Validation();
    }

    /// <summary>Blank feedback (spaces and line breaks only) is not sent: Send waits for words.</summary>
    public void Validation() =>
        AccountRules.Apply(sendButton, ruleHint, string.IsNullOrWhiteSpace(txtFeedback?.Text) ? FeedbackMissing : null);

    public void submitFeedback()
    {
        // Refreshes the button and hint, but only the test below stops the send, since this method
        // can be called whatever state the button is in.
        Validation();
        if (string.IsNullOrWhiteSpace(txtFeedback?.Text)) return;
        // Clamping keeps the index inside Types: a missing dropdown gives 0, "Suggestion", and a
        // value of 5 becomes 2, "Other".
        ddlText = Types[Math.Clamp(ddltype?.Value ?? 0, 0, Types.Length - 1)];
        StartTask(Send());
    }

    private IEnumerator Send()
    {
        var form = new Form().Add("feedback", txtFeedback?.Text ?? "").Add("type", ddlText).Add("user", userInt);
        var request = Backend.Post(this, Endpoints.Feedback, form);
        yield return request;
        // After a failure the scene is left open, so the typed text is still there for another
        // try.
        if (!request.Failed) Scenes.LoadScene("feedbackconfirm");
    }
}

/// <summary>Keeps a link to the user's avatar.</summary>
public sealed class addavatar : Component
{
    public InputField? avatarURL;
    public Label? errormessage;

    public string url { get; private set; } = "";

    public void addAvatar()
    {
        url = avatarURL?.Text ?? "";
        StartTask(Send());
    }

    private IEnumerator Send()
    {
        var form = new Form().Add("avatar", url).Add("userid", Registered.UserId(Prefs));
        var request = Backend.Post(this, Endpoints.AddAvatar, form);
        yield return request;
        if (request.Failed)
        {
            if (errormessage is not null) errormessage.text = FailureTexts.Problem(request.Error);
            yield break;
        }
        // A problem shown by an earlier try is no longer true.
        if (errormessage is not null) errormessage.text = "";
        Runtime.Status.Confirm(Confirmations.AvatarSaved);
    }
}
