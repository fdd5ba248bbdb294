using Selvaren.App.Core;
using Selvaren.Platform;

namespace Selvaren.App.World;

/// <summary>
/// How far the smoking hospital visit has come, from what its stages leave behind: the CT result once the scan
/// film is seen, the CT appointment once the wait has begun. Signs that lead into the visit go back to that
/// stage, so the wait and the result are not lost by walking out to the square and back.
/// </summary>
public static class SmokingVisit
{
    public static int StageReached(IPreferences prefs) =>
        prefs.HasKey(PrefKeys.Text.CtResult) ? 3 : prefs.HasKey(PrefKeys.Text.CTstartpoint) ? 2 : 0;
}
