using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Records;

/// <summary>Marks the basic smoking consultation as complete, which unlocks the health check.</summary>
public sealed class smokinghabitsdone : Component
{
    public const string Done = "Saved: your smoking questions are done, and the health check is open to you.";

    public void setHabitsDone()
    {
        Prefs.SetInt(PrefKeys.Int.HabitsDone, 1);
        Runtime.Status.Confirm(Done);
    }
}
