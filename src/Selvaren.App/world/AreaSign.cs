using Selvaren.App.Core;
namespace Selvaren.App.World;

/// <summary>
/// A destination sign for the hub areas that have no routing flag of their own (the chat and the
/// film theatre), so that every area can be reached by looking alone.
/// </summary>
public sealed class AreaSign : GazeTarget
{
    /// <summary>"chat" or "film".</summary>
    public string area = "";

    public AreaSign() : base(GazeDwell.Standard(5)) { }

    protected override void Act()
    {
        var hub = FindByType<showhide3d>();
        if (hub is null) return;
        switch (area)
        {
            case "chat":
                hub.goToChat();
                break;
            case "film":
                hub.openTheatre();
                break;
            default:
                Log($"AreaSign: no area named '{area}'.");
                break;
        }
    }
}
