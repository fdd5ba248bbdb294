/*
 * Runs the hub's vote on a film, from the question about an amount to the charge and the way back.
 * Act sorts the options: AskAbout keeps a new amount in Pending, and the same amount chosen again
 * starts Vote. Vote posts to the backend, where a reply that marks a repeat ends it before
 * TipBooking.Book charges anything. Skip and every end of Vote pass through RouteBack, which uses
 * up the stored return route.
 */
using System.Collections;
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.App.World;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>
/// The hub's vote section: an amount chosen once is asked about, chosen again it is paid; the tip is recorded
/// against the film and booked as spending under the film's title. A film takes one tip and one keep from a person,
/// so a second one is told and charges nothing.
/// </summary>
public sealed class filmvotes2 : VoteOptions
{
    public Label? errorMessage;
    /// <summary>The board's instruction, which becomes the question before any Pluvos are spent.</summary>
    public Label? question;
    public SceneObject? problembutton;
    public string recordtip = Endpoints.FilmVote;
    public string posturllive = Endpoints.SetGetPluvos;

    public string creditURL = "";
    public int userid;
    public int pluvosBalance, pluvosBought, pluvosSpent;
    public int pluvosPaid;
    /// <summary>The amount asked about and waiting to be chosen again; 0 when none is.</summary>
    public int Pending { get; private set; }
    private string instruction = "";

    public override void Start()
    {
        var p = Prefs;
        creditURL = p.GetString(PrefKeys.Text.VideoUrl);
        userid = Registered.UserId(p);
        pluvosBalance = p.GetInt(PrefKeys.Int.PluvosBalance);
        pluvosBought = p.GetInt(PrefKeys.Int.PluvosBought);
        pluvosSpent = p.GetInt(PrefKeys.Int.PluvosSpent);
        // Taken before AskAbout first overwrites the label, so that ClearQuestion can put the
        // instruction back.
        instruction = question?.text ?? "";
    }

    private string Title => FilmCatalogue.Shipped(Platform.Log).TitleOf(Prefs.GetString(PrefKeys.Text.VideoUrl));

    /// <summary>
    /// The 1,500 is written into the text, not taken from Favourite, so a change of price has to be
    /// made in both.
    /// </summary>
    public static string Ask(int amount, string title) => amount == Favourite
        ? $"Keep \"{title}\" in your favourites for 1,500 Pluvos? Choose \"{favouriteinfo.KeepCaption}\" again to pay, or another amount."
        : $"Tip {Formats.Pluvos(amount)} for \"{title}\"? Choose {amount} again to pay, or another amount.";

    public static string TippedAlready(string title) =>
        $"You have tipped \"{title}\" already: a film takes one tip from you, so nothing was charged";

    public static string KeptAlready(string title) =>
        $"\"{title}\" is one of your favourites already, so nothing was charged";

    public void MouseHoverChangeScene1500()
    {
        Select(Favourite);
        FindByType<getfav>(includeHidden: true)?.favReset();
    }

    /// <summary>
    /// Register and Skip are tested first, so neither is taken for an amount. Choosing 250, 500 and
    /// 500 again asks about 250, then about 500, then pays 500.
    /// </summary>
    protected override void Act(int option)
    {
        if (option == Register) Scenes.LoadScene("Register");
        else if (option == Skip) RouteBack();
        else if (option > 0 && option != Pending) AskAbout(option);
        else if (option > 0) StartTask(Vote(option));
    }

    private void AskAbout(int amount)
    {
        Pending = amount;
        if (question is not null) question.text = Ask(amount, Title);
    }

    private void ClearQuestion()
    {
        Pending = 0;
        if (question is not null) question.text = instruction;
    }

    private IEnumerator Vote(int amount)
    {
        // Pending returns to 0 before the first request, so the same amount chosen while one is
        // running asks again instead of paying at once.
        ClearQuestion();
        pluvosPaid = amount;
        creditURL = Prefs.GetString(PrefKeys.Text.VideoUrl);
        var title = Title;
        var registered = Registered.Is(Prefs);
        if (registered && amount == Favourite)
        {
            var kept = Backend.Post(this, Endpoints.UserFavess, new Form().Add("user", userid).Add("url", creditURL));
            yield return kept;
            // Reply "1" marks a film already kept, and leaving here skips both the vote and the
            // booking.
            if (!kept.Failed && kept.Text.Trim() == "1")
            {
                Runtime.Status.Confirm(KeptAlready(title));
                RouteBack();
                yield break;
            }
        }
        var vote = Backend.Post(this, recordtip, new Form().Add("voteis", amount).Add("filmid", creditURL).Add("userid", userid));
        yield return vote;
        // A "0" marks a repeated tip only for a registered user and an amount other than
        // Favourite; that branch leaves before the booking.
        if (vote.Failed) ShowProblem(vote.Error);
        else if (registered && amount != Favourite && vote.Text.Trim() == "0")
        {
            Runtime.Status.Confirm(TippedAlready(title));
            RouteBack();
            yield break;
        }

        yield return TipBooking.Book(this, posturllive, amount, creditURL, ShowProblem);
        RouteBack();
    }

    private void ShowProblem(string error)
    {
        if (errorMessage is not null) errorMessage.text = "We hit a problem: (" + error + "). Please continue";
        problembutton?.SetActive(true);
    }

    private void RouteBack()
    {
        var p = Prefs;
        // The route moves into NextScene and is deleted in one write, so it serves a single
        // return; with none stored, NextScene is cleared too.
        if (p.HasKey(PrefKeys.Text.ReturnToSceneRoute))
        {
            var back = p.GetString(PrefKeys.Text.ReturnToSceneRoute);
            p.WriteTogether(b => b.SetString(PrefKeys.Text.NextScene, back).DeleteKey(PrefKeys.Text.ReturnToSceneRoute));
        }
        else p.DeleteKey(PrefKeys.Text.NextScene);
        FindByType<showhide3d>()?.ResetScene();
    }
}
