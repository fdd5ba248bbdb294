using Selvaren.App.World;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>
/// The tip options of a vote screen: hovering one selects it and clears the others, leaving keeps the
/// selection, and a 3-second dwell acts on the option last hovered.
/// </summary>
public abstract class VoteOptions : Component, IClickSelectable, IDwellProgress
{
    public const int Favourite = 1500;
    /// <summary>The selection: an amount, or one of the two choices below.</summary>
    public const int Skip = 0, Register = -1, None = -2;

    private GazeDwell dwell = GazeDwell.Standard(3);

    public int Selected { get; private set; } = None;
    public bool mousehover { get => dwell.Armed; set => dwell.Armed = value; }
    public float counter { get => dwell.Counter; set => dwell.Counter = value; }
    public float Progress01 => dwell.Progress01;

    public void MouseHoverChangeScene1000() => Select(1000);
    public void MouseHoverChangeScene750() => Select(750);
    public void MouseHoverChangeScene500() => Select(500);
    public void MouseHoverChangeScene250() => Select(250);
    public void MouseHoverChangeScene100() => Select(100);
    public void MouseHoverChangeSceneError() => Select(Skip);
    public void MouseHoverChangeSceneRegister() => Select(Register);

    public void MouseExit() => dwell.Exit();

    protected virtual void Select(int option)
    {
        Selected = option;
        dwell.Enter();
    }

    /// <summary>A click or tap on an option: the amount (0 skips, -1 registers), chosen at once.</summary>
    public void Choose(int option)
    {
        Select(option);
        CompleteDwell();
    }

    public override void Update(float deltaTime)
    {
        if (dwell.Tick(deltaTime)) Act(Selected);
    }

    public void CompleteDwell()
    {
        if (dwell.Complete()) Act(Selected);
    }

    protected abstract void Act(int option);
}
