using System.Collections;
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>How many of a film sign's three stars are lit.</summary>
public static class StarBands
{
    /// <summary>Average tip: up to 250 none, 251–450 one, 451–750 two, above 750 three.</summary>
    public static int ForAverageTip(int score) => score switch { <= 250 => 0, <= 450 => 1, <= 750 => 2, _ => 3 };

    /// <summary>Like ratio: 1 or less none, up to 3 one, up to 5 two, above 5 three.</summary>
    public static int ForLikeRatio(float ratio) => ratio switch { <= 1 => 0, <= 3 => 1, <= 5 => 2, _ => 3 };

    /// <summary>The like ratio from the good and bad votes, in whole numbers; a case it does not cover keeps <paramref name="current"/>.</summary>
    public static float LikeRatio(int good, int bad, float current)
    {
        if (bad >= 1 && good >= 1) return good / bad;
        if (bad == 0)
        {
            if (good is >= 11 and <= 20) return 3;
            if (good is >= 21 and <= 50) return 8;
            if (good >= 51) return 12;
        }
        return current;
    }
}

/// <summary>The three star images of a rating.</summary>
public abstract class StarRating : Component
{
    public string filmURL = "";
    public SceneObject? star1, star2, star3;

    public override void Start() => GetVotes1();

    /// <summary>True once the rating's request has been answered, well or not.</summary>
    public bool Answered { get; protected set; }

    public void GetVotes1() => StartTask(Fetch());

    protected abstract IEnumerator Fetch();

    protected void Light(int stars)
    {
        star1?.SetActive(stars >= 1);
        star2?.SetActive(stars >= 2);
        star3?.SetActive(stars >= 3);
    }
}

/// <summary>Stars from the film's average tip.</summary>
public class averagetip : StarRating
{
    public sealed class Score
    {
        public int score;
    }

    public string endpoint = Endpoints.FilmAverageScores;

    protected override IEnumerator Fetch()
    {
        var request = Backend.Post(this, endpoint, new Form().Add("filmURL", filmURL));
        yield return request;
        Answered = true;
        if (request.Failed || !request.TryMapStripped<Score>(out var reply)) yield break;
        Shown(reply.score);
        Light(StarBands.ForAverageTip(reply.score));
    }

    protected virtual void Shown(int score) { }
}

/// <summary>The average-tip stars that also show the score.</summary>
public sealed class averagetipfortest : averagetip
{
    public Label? score;

    protected override void Shown(int value)
    {
        if (score is not null) score.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
