using System.Globalization;
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.World;

/// <summary>Counts touches for a check of the touch screen, and reports fingers on it each frame.</summary>
public class touchcount : Component
{
    public Label? touchcounti;
    public int touches;
    public int touchcounter;

    protected virtual Label? CountLabel => touchcounti;

    /// <summary>Adds the touches reported at this moment, ended ones included, to the running total.</summary>
    public void touchesr()
    {
        touches = Runtime.Touch.touchCount;
        touchcounter += touches;
        if (CountLabel is not null) CountLabel.text = "the number of touches is: " + Formats.Whole(touchcounter);
    }

    public override void Update(float deltaTime)
    {
        var fingers = Runtime.Touch.Active();
        if (fingers > 0) Log("User has " + fingers.ToString(CultureInfo.InvariantCulture) + " finger(s) touching the screen");
    }
}

/// <summary>The touch counter with a text echo and a way to the first-visit screen.</summary>
public sealed class testscript : touchcount
{
    public Label? touchcount;
    public InputField? textentry;
    public Label? textmessage;

    protected override Label? CountLabel => touchcount;

    public void charactercount()
    {
        if (textmessage is not null) textmessage.text = textentry?.Text ?? "";
    }

    public void changeScene() => Scenes.LoadScene("firstvisit");
}
