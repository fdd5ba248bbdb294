/*
 * Posts a tip for the film, books it as spending and sends the hub back the way the user came. Act
 * sorts the choice: Register loads its own scene, a skip goes straight to RouteBack, and an amount
 * runs Vote, which ends in RouteBack as well. A reported failure of the post or the booking shows
 * a message but does not stop the steps after it.
 */
using System.Collections;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.App.World;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>The hub's vote section: the tip is recorded against the film and booked as spending.</summary>
public sealed class filmvotes2 : VoteOptions
{
    public Label? errorMessage;
    public SceneObject? problembutton;
    public string recordtip = Endpoints.FilmVote;
    public string posturllive = Endpoints.SetGetPluvos;

    public string creditURL = "";
    public int userid;
    public int pluvosBalance, pluvosBought, pluvosSpent;
    public int pluvosPaid;

    public override void Start()
    {
        var p = Prefs;
        creditURL = p.GetString(PrefKeys.Text.VideoUrl);
        userid = Registered.UserId(p);
        pluvosBalance = p.GetInt(PrefKeys.Int.PluvosBalance);
        pluvosBought = p.GetInt(PrefKeys.Int.PluvosBought);
        pluvosSpent = p.GetInt(PrefKeys.Int.PluvosSpent);
    }

    /// <summary>
    /// The favourites are fetched again on the hover itself, before the dwell has run out and the
    /// vote is posted.
    /// </summary>
    public void MouseHoverChangeScene1500()
    {
        Select(Favourite);
        FindByType<getfav>(includeHidden: true)?.favReset();
    }

    protected override void Act(int option)
    {
        // None matches no branch, so a dwell without a selection does nothing.
        if (option == Register) Scenes.LoadScene("Register");
        else if (option == Skip) RouteBack();
        else if (option > 0) StartTask(Vote(option));
    }

    private IEnumerator Vote(int amount)
    {
        pluvosPaid = amount;
        // Read again here, so a film link stored after Start is the one that gets the tip.
        creditURL = Prefs.GetString(PrefKeys.Text.VideoUrl);
        var vote = Backend.Post(this, recordtip, new Form().Add("voteis", amount).Add("filmid", creditURL).Add("userid", userid));
        yield return vote;
        if (vote.Failed) ShowProblem(vote.Error);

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
        if (p.HasKey(PrefKeys.Text.ReturnToSceneRoute))
        {
            var back = p.GetString(PrefKeys.Text.ReturnToSceneRoute);
            // The way back serves once: it becomes the next scene and its own key goes in the same
            // write, ahead of the hub's reset below.
            p.WriteTogether(b => b.SetString(PrefKeys.Text.NextScene, back).DeleteKey(PrefKeys.Text.ReturnToSceneRoute));
        }
        else p.DeleteKey(PrefKeys.Text.NextScene);
        FindByType<showhide3d>()?.ResetScene();
    }
}
