using Selvaren.App.Content;
using Selvaren.App.Core;
using Selvaren.App.World;

namespace Selvaren.App.Risk;

/// <summary>The outcome draw: the risk percentage times a random whole number, against the sign's bar.</summary>
public static class OutcomeDraw
{
    public static float Multiplier(float jcp, int r) => jcp / 100f * r;

    public static bool ChoosesBad(float jcp, int r, float bar) => Multiplier(jcp, r) >= bar;
}

/// <summary>Shared by both outcome signs: the number is drawn once per scene load.</summary>
public abstract class OutcomeSign : GazeTarget
{
    public string VideoUrlLinkGood = "", VideoUrlLinkBad = "", returnScene = "";
    /// <summary>Settings that name the good and the bad film (<c>filmLinks</c>); empty keeps the links above.</summary>
    public string goodFilm = "", badFilm = "";
    public float Jeopardy;
    public int randomInt;
    public float JCMultiplier;

    protected OutcomeSign() : base(GazeDwell.Standard(3)) { }

    protected abstract int HighestRandom { get; }
    protected abstract float Bar { get; }

    public override void Start()
    {
        VideoUrlLinkGood = FilmLinks.Pick(this, goodFilm, VideoUrlLinkGood);
        VideoUrlLinkBad = FilmLinks.Pick(this, badFilm, VideoUrlLinkBad);
        Jeopardy = Prefs.GetFloat(PrefKeys.Float.JCP);
        randomInt = Platform.Random.Range(5, HighestRandom + 1);
        JCMultiplier = OutcomeDraw.Multiplier(Jeopardy, randomInt);
    }

    /// <summary>"See a different path": the film of the two that was not the one seen.</summary>
    public bool otherPath;
    /// <summary>"Watch your results": the film of the two that was seen, when one of them was.</summary>
    public bool keepSeen;
    /// <summary>The preference that holds the film seen, for the two settings above.</summary>
    public string seenKey = PrefKeys.Text.VideoUrl;

    /// <summary>
    /// Whether the draw gives the bad film. The percentage is read again each time: the consultation's score may
    /// arrive after the scene started. The random number stays as drawn, so a second look gives the same film.
    /// </summary>
    public bool ChoosesBad
    {
        get
        {
            Jeopardy = Prefs.GetFloat(PrefKeys.Float.JCP);
            JCMultiplier = OutcomeDraw.Multiplier(Jeopardy, randomInt);
            return OutcomeDraw.ChoosesBad(Jeopardy, randomInt, Bar);
        }
    }

    protected string ChosenLink
    {
        get
        {
            var seen = Prefs.GetString(seenKey);
            var seenOne = seen.Length > 0 && (seen == VideoUrlLinkGood || seen == VideoUrlLinkBad);
            if (seenOne && otherPath) return seen == VideoUrlLinkBad ? VideoUrlLinkGood : VideoUrlLinkBad;
            if (seenOne && keepSeen) return seen;
            return ChoosesBad ? VideoUrlLinkBad : VideoUrlLinkGood;
        }
    }
}

/// <summary>The outcome sign that leaves for the 360-degree film scene.</summary>
public sealed class DynamicLoadVideo : OutcomeSign
{
    protected override int HighestRandom => 19;
    protected override float Bar => 5f;

    /// <summary>The scene name of the binding has no effect.</summary>
    public void MouseHoverChangeScene(string scene) => MouseHoverChangeScene();

    protected override void Act()
    {
        var link = ChosenLink;
        Prefs.WriteTogether(b => b.SetString(PrefKeys.Text.VideoUrl, link).SetString(PrefKeys.Text.NextScene, returnScene));
        Scenes.LoadScene("stream360");
    }
}

/// <summary>The outcome sign inside the hub: routes to the film section.</summary>
public sealed class DynamicLoadVideo1 : OutcomeSign
{
    public string nextScene = "", behaviour = "";
    public int stage;

    protected override int HighestRandom => 24;
    protected override float Bar => 4.5f;

    protected override void Act()
    {
        FilmGate.Leave(this, nextScene, ChosenLink, stage, returnScene, behaviour);
    }
}
