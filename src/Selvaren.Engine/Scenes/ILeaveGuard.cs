namespace Selvaren.Engine;

/// <summary>
/// A component that may hold its scene open when a load would leave it, for example to ask about
/// answers not yet saved. It says whether it held the load; the load then waits for
/// <see cref="SceneManager.Leave"/>.
/// </summary>
public interface ILeaveGuard
{
    bool HoldsLeaving(string next);
}
