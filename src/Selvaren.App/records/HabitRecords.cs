namespace Selvaren.App.Records;

/// <summary>One stored answer as the fetch reply carries it; a yes/no of true or 1 both read as yes.</summary>
public sealed class habitinfo
{
    public int Habit_ID;
    public int amount;
    public bool yesorno;
}

public sealed class UserHabits
{
    public List<habitinfo> data = new();
}

/// <summary>One answer as it is sent.</summary>
public sealed class habitinfoput
{
    public int Habit_ID;
    public string label = "";
    public int amount;
}

public sealed class UserHabitsPut
{
    public List<habitinfoput> data1 = new();
}

/// <summary>The reply to a push on the paying screens; exactly "1" means pay.</summary>
public sealed class newInfo
{
    public string reward = "";
}
