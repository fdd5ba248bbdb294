using System.Collections;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>The vote scene of the flat film flow: keeps its own balance in <c>pluvosP</c>.</summary>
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
        if (p.HasKey(PrefKeys.Text.ReturnToSceneFilm)) returnScene = p.GetString(PrefKeys.Text.ReturnToSceneFilm);
        pluvosPre = p.GetInt(PrefKeys.Int.PluvosP);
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
        pluvosPay = option > 0 ? option : 0;
        var voteis = option > 0 ? PluvoAccount.Text(option) : "error";
        var newPluvos = pluvosPre - pluvosPay;
        var form = new Form().Add("filmid", videoUrl).Add("voteis", voteis).Add("userid", userid)
            .Add("newPluvos", newPluvos).Add("live", live ? 1 : 0);
        var request = Backend.Post(this, Endpoints.FilmVote, form, development: !live);
        yield return request;
        if (request.Failed)
        {
            if (errorMessage is not null)
                errorMessage.text = "We hit a problem: (" + request.Error + "). Please skip this screen until we have fixed it";
            yield break;
        }
        Prefs.SetInt(PrefKeys.Int.PluvosP, newPluvos);
        Scenes.LoadScene(returnScene);
    }
}
