using Selvaren.Engine;

namespace Selvaren.App.Records;

/// <summary>Marks the basic smoking consultation as complete, which unlocks the health check.</summary>
public sealed class smokinghabitsdone : Component
{
    public const string HabitsDoneKey = "habitsdone";
    public void setHabitsDone() => Prefs.SetInt(HabitsDoneKey, 1);
}
