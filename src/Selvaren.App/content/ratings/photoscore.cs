using System.Globalization;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>A score that grows while the gaze rests on the object, kept in the preference <c>badgescore</c>.</summary>
public sealed class photoscore : Component
{
    public int PainMultiplier = 1;
    public Label? score;
    public float Counter;
    public int badgescore;
    private bool looking;

    public override void Start()
    {
        badgescore = Prefs.GetInt(PrefKeys.Int.BadgeScore);
        // The score of earlier visits shows before the first look.
        if (score is not null) score.text = badgescore.ToString(CultureInfo.InvariantCulture);
    }

    public void MouseHoverChangeScene() => looking = true;

    public void MouseExit()
    {
        if (!looking) return;
        looking = false;
        badgescore += Gained();
        Prefs.SetInt(PrefKeys.Int.BadgeScore, badgescore);
        Counter = 0;
    }

    public override void Update(float deltaTime)
    {
        if (!looking) return;
        Counter += deltaTime;
        badgescore += Gained();
        if (score is not null) score.text = badgescore.ToString(CultureInfo.InvariantCulture);
    }

    private int Gained() => (int)Math.Round(Counter * PainMultiplier, MidpointRounding.ToEven);
}
