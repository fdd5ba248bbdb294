/*
 * Fetches a film's vote counts from the backend and turns good against bad into a ratio that
 * decides the stars lit; broken votes are counted but stay out of the ratio.
 */
using System.Collections;
using Selvaren.App.Core;

namespace Selvaren.App.Content;

/// <summary>Stars from the film's good against bad votes.</summary>
public sealed class votingstars : StarRating
{
    public sealed class Count
    {
        public string Voted = "";
        public int count;
    }

    public sealed class Counts
    {
        public List<Count> data = new();
    }

    public string endpoint = Endpoints.VotingStars;
    public int good, bad, broken;
    public float likeratio;

    protected override IEnumerator Fetch()
    {
        var request = Backend.Post(this, endpoint, new Form().Add("filmURL", filmURL));
        yield return request;
        Answered = true;
        // Zeroed before the reply is read, so a failed request, bad JSON or a missing label
        // reaches the ratio with 0 votes, not old ones.
        good = bad = broken = 0;
        if (!request.Failed)
        {
            // The reply's bare array is wrapped in an object to fit the data field of Counts.
            var read = CustomParser.FromJson<Counts>("{\"data\":" + request.Text + "}");
            if (!read.success) Log("Warning. Json data is invalid");
            else
                foreach (var c in read.json.data)
                {
                    if (c.Voted == "good") good = c.count;
                    else if (c.Voted == "bad") bad = c.count;
                    else if (c.Voted == "broken") broken = c.count;
                }
        }
        likeratio = StarBands.LikeRatio(good, bad, likeratio);
        Light(StarBands.ForLikeRatio(likeratio));
    }
}
