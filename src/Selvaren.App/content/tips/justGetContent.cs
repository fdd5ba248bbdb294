/*
 * Loads one content item for a registered user into public fields and an optional label, and
 * switches a pair of objects by registration. Both components check Registered when they start,
 * and again only when their public method is called.
 */
using System.Collections;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>Fetches the user's content item.</summary>
public sealed class justGetContent : Component
{
    /// <summary>Where the content is shown; optional.</summary>
    public Label? ContentLabel;
    public int DBuser;
    public string ContentTitle = "";
    public string ContentDescription = "";

    public override void Start() => getContent();

    public void getContent()
    {
        if (!Registered.Is(Prefs)) return;
        DBuser = Registered.UserId(Prefs);
        StartTask(Fetch());
    }

    private IEnumerator Fetch()
    {
        var request = Backend.Post(this, Endpoints.GetContent, new Form().Add("userid", DBuser));
        yield return request;
        // Failed is tested first, so only the reply of a successful request is parsed; on either
        // failure the fields and label keep their earlier values.
        if (request.Failed || !request.TryMapStripped<Content>(out var content)) yield break;
        ContentTitle = content.ContentTitle;
        ContentDescription = content.ContentDescription;
        // Two empty texts leave the label alone; a title "Rest" with no description still shows
        // "Rest: ".
        if (ContentLabel is not null && ContentTitle.Length + ContentDescription.Length > 0)
            ContentLabel.text = ContentTitle + ": " + ContentDescription;
    }
}

/// <summary>Shows one of two objects by whether the user is registered.</summary>
public sealed class toggleContent : Component
{
    public SceneObject? loggedon, notloggedon;

    public override void Start() => registerCheck();

    public void registerCheck()
    {
        var registered = Registered.Is(Prefs);
        loggedon?.SetActive(registered);
        notloggedon?.SetActive(!registered);
    }
}
