/*
 * Two record screens on the reasons for quitting, each handing its own rows to HabitRecordScreen,
 * which loads, submits and posts them; with no payout rule set, a successful push ends in the
 * saved message.
 */
using Selvaren.Engine;
using static Selvaren.App.Records.HabitRow;

namespace Selvaren.App.Records;

/// <summary>How much cost and control matter to quitting, and whether a doctor advised it.</summary>
public sealed class reasons2 : HabitRecordScreen
{
    public Slider? Cost, Control;
    public Toggle? MedAdvice;

    public const int CostID = 70, ControlID = 71, MedAdviceID = 72;

    /// <summary>
    /// Slider rows are sent as "value" and load from amount; the toggle row is sent as "binary", 1
    /// or 0, and loads from yesorno.
    /// </summary>
    protected override IReadOnlyList<HabitRow> Rows() => [S(Cost, CostID), S(Control, ControlID), T(MedAdvice, MedAdviceID)];

    public void sethabits() => Submit();

    public void WhatCost(float value) => Log($"cost {value}");
    public void WhatControl(float value) => Log($"control {value}");
    public void DocAdvice() { }
}

/// <summary>How much health now, health later and other people matter to quitting.</summary>
public sealed class reasonsforquitting : HabitRecordScreen
{
    public Slider? HealthCurrent, HealthFuture, MeorOthers;

    public const int HealthCurrentID = 73, HealthFutureID = 74, MeorOthersID = 75;

    /// <summary>
    /// A slider left unassigned still has its row sent, with amount 0.
    /// </summary>
    protected override IReadOnlyList<HabitRow> Rows() =>
        [S(HealthCurrent, HealthCurrentID), S(HealthFuture, HealthFutureID), S(MeorOthers, MeorOthersID)];

    public void sethabits() => Submit();

    public void WhatHealthNow(float value) => Log($"health now {value}");
    public void WhatHealthFuture(float value) => Log($"health in future {value}");
    public void ForWho(float value) => Log($"for me or for others {value}");
}
