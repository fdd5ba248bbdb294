using Selvaren.App.Core;

namespace Selvaren.App.World;

/// <summary>
/// Whether the app failed to bring the headset view back when the person came back into the world: the one
/// failure the headset-problem apology is for. Looking at the problem sign without it gets help, not Pluvos.
/// </summary>
public static class HeadsetReturn
{
    /// <summary>The world is left: remember whether the person was in the headset view.</summary>
    public static void Left(Engine.Component world) => globalvariables.Of(world.Runtime).headsetWasOn = world.Platform.Xr.HeadsetOn;

    /// <summary>The world has tried to start the headset view again.</summary>
    public static void Entered(Engine.Component world)
    {
        var g = globalvariables.Of(world.Runtime);
        if (g.headsetWasOn && !world.Platform.Xr.HeadsetOn) g.headsetReturnFailed = true;
        g.headsetWasOn = false;
    }

    /// <summary>True once per failure: the apology it opens is asked for once.</summary>
    public static bool TakeFailure()
    {
        var g = globalvariables.Instance;
        var failed = g.headsetReturnFailed;
        g.headsetReturnFailed = false;
        return failed;
    }
}
