/*
 * Shows the hospital area and, within it, the storyline named by the stored behaviour. The
 * behaviour is read again here, while stage is the value already in the field, and it picks both
 * the panel and the camera target. Any other behaviour shows the area alone and leaves the camera
 * where it is.
 */
using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.World;

public sealed partial class showhide3d
{
    public void gotohospital()
    {
        behaviour = Prefs.GetString(PrefKeys.Text.Behaviour);
        Show(hospital);
        Hide(Main, TrainingLevel, films, terrain, tip, phobia, chat);
        if (behaviour == "alcohol") AlcoholStage();
        else if (behaviour == "smoking") SmokingStage();
    }

    /// <summary>The alcohol storyline keeps nextscene, so the next start of the world comes back here.</summary>
    private void AlcoholStage()
    {
        Show(alcohol);
        Hide(smoking, welcome, xrayresults, stopgoctscan, CTresults);
        // Outside 0 to 3 the four panels and the camera stay as they were.
        if (stage is < 0 or > 3) return;
        ShowOnly(stage, alcoholintro, alcoholfollow, alcoholsolution, alcoholfinish);
        PlaceCamera(stage switch { 0 => targetalcohol1, 1 => targetalcohol2, 2 => targetalcohol3, _ => targetalcohol4 });
    }

    private void SmokingStage()
    {
        Show(smoking);
        Hide(alcohol);
        if (stage is >= 0 and <= 3)
        {
            ShowOnly(stage, welcome, xrayresults, stopgoctscan, CTresults);
            // The panel is looked up even when hidden and set up before the camera is placed.
            if (stage == 2) FindByType<ICtScanPanel>(includeHidden: true)?.setScene();
            PlaceCamera(stage switch
            {
                0 => targethospital0,
                1 => targethospital1,
                2 => Prefs.GetInt(PrefKeys.Int.DelayNotification) < 0 ? targethospital2 : waitingtgt,
                _ => targethospital3,
            });
        }
        // Runs for any stage, so the next reset is not routed here by this key again.
        Prefs.DeleteKey(PrefKeys.Text.NextScene);
    }

    private static void ShowOnly(int index, params SceneObject?[] panels)
    {
        for (var i = 0; i < panels.Length; i++) panels[i]?.SetActive(i == index);
    }
}
