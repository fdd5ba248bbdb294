using Selvaren.App.Core;
using Selvaren.Engine;

namespace Selvaren.App.Records;

/// <summary>Marks the basic smoking consultation as complete, which unlocks the health check.</summary>
public sealed class smokinghabitsdone : Component
{
    public void setHabitsDone() => Prefs.SetInt(PrefKeys.Int.HabitsDone, 1);
}
