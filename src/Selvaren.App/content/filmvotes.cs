/*
 * Takes a person's vote on a film, charges any tip and loads the scene to go back to. Start reads
 * the film, user, balance and return scene from the preferences, so it has to run before a choice
 * is handled. Act then starts Vote, which posts the vote, books a positive tip and leaves only if
 * neither step reported an error.
 */
using System.Collections;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>
/// The vote scene of the flat film flow. The tip is booked as the hub's vote books it, from the real
/// balance, and the way back is the one the film entrance wrote.
/// </summary>
public sealed class filmvotes : VoteOptions
{
    public Label? printURL;
    public Label? errorMessage;
    /// <summary>Off: the vote goes to the development backend.</summary>
    public bool live = true;

    public string videoUrl = "";
    public int userid;
    public string returnScene = "otherlandscape";
    public int pluvosPre;
    public int pluvosPay;

    public void MouseHoverChangeSceneSkip() => Select(Skip);

    public override void Start()
    {
        var p = Prefs;
        videoUrl = p.GetString(PrefKeys.Text.VideoUrl);
        if (printURL is not null) printURL.text = videoUrl;
        userid = Registered.UserId(p);
        // Without the key the field keeps its preset scene, so there is still somewhere to go back
        // to.
        if (p.HasKey(PrefKeys.Text.ReturnToSceneFilm)) returnScene = p.GetString(PrefKeys.Text.ReturnToSceneFilm);
        pluvosPre = PluvoAccount.StoredBalance(p);
    }

    protected override void Act(int option)
    {
        if (option == Register)
        {
            Scenes.LoadScene("Register");
            return;
        }
        if (option == None) return;
        StartTask(Vote(option));
    }

    private IEnumerator Vote(int option)
    {
        // An option of zero or below pays nothing and is sent as "error"; with a balance of 800,
        // option 250 sends newPluvos 550.
        pluvosPay = option > 0 ? option : 0;
        var voteis = option > 0 ? option.ToString(System.Globalization.CultureInfo.InvariantCulture) : "error";
        var newPluvos = pluvosPre - pluvosPay;
        var form = new Form().Add("filmid", videoUrl).Add("voteis", voteis).Add("userid", userid)
            .Add("newPluvos", newPluvos).Add("live", live ? 1 : 0);
        var request = Backend.Post(this, Endpoints.FilmVote, form, development: !live);
        yield return request;
        if (request.Failed)
        {
            ShowProblem(request.Error);
            yield break;
        }
        var booked = true;
        // Book reports a problem through the callback, which clears booked, so the message stays
        // up instead of the scene changing.
        if (pluvosPay > 0) yield return TipBooking.Book(this, Endpoints.SetGetPluvos, pluvosPay, videoUrl, e => { booked = false; ShowProblem(e); });
        if (booked) Scenes.LoadScene(returnScene);
    }

    private void ShowProblem(string error)
    {
        if (errorMessage is not null) errorMessage.text = "We hit a problem: (" + error + "). Please skip this screen until we have fixed it";
    }
}
