using System.Collections;
using System.Globalization;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.World;

/// <summary>Starts headset mode some seconds after the scene starts, and stops it as long again later.</summary>
public sealed class ManualXRControl : Component
{
    public float waitTime = 10;

    public override void Start() => StartTask(StartXR());

    private string Seconds => waitTime.ToString(CultureInfo.InvariantCulture);

    public IEnumerator StartXR()
    {
        var xr = Platform.Xr;
        Log($"Waiting {Seconds}s till we start XR...");
        yield return new WaitSecondsRealtime(waitTime);
        Log("Initializing XR...");
        xr.InitializeLoaderAsync();
        yield return new WaitUntil(() => xr.InitializationSettled);
        if (xr.ActiveLoader is not { } loader)
        {
            Log("Initializing XR Failed. Check Editor or Player log for details.");
            yield break;
        }
        Log("Starting XR...");
        loader.Start();
        Log($"Waiting {Seconds}s to stop XR...");
        yield return new WaitSecondsRealtime(waitTime);
        StopXR();
    }

    public void StopXR()
    {
        Log("Stopping XR...");
        if (Platform.Xr.ActiveLoader is not { } loader) return;
        loader.Stop();
        loader.Deinitialize();
        Log("XR stopped completely.");
    }
}

/// <summary>Turns headset mode on when its scene starts.</summary>
public class VRTogglestart : Component
{
    public override void Start()
    {
        var xr = Platform.Xr;
        if (xr.IsInitializationComplete) Begin();
        else StartTask(InitializeThenBegin());
    }

    private IEnumerator InitializeThenBegin()
    {
        var xr = Platform.Xr;
        xr.InitializeLoaderAsync();
        yield return new WaitUntil(() => xr.InitializationSettled);
        Begin();
    }

    private void Begin()
    {
        // A failed initialisation has no subsystems; the runtime ignores the start.
        Platform.Xr.StartSubsystems();
        Platform.Screen.SleepTimeout = ScreenSettings.NeverSleep;
        HeadsetReturn.Entered(this);
        Started();
    }

    public override void OnDestroy() => HeadsetReturn.Left(this);

    protected virtual void Started() { }
}

/// <summary>Turns headset mode on, then goes into the world.</summary>
public sealed class VRTogglestartredirect : VRTogglestart
{
    protected override void Started() => Scenes.LoadScene("everything");
}

/// <summary>Turns headset mode off when its scene starts.</summary>
public sealed class VRTogglestop : Component
{
    public override void Start() => StopXR();

    public void StopXR()
    {
        var xr = Platform.Xr;
        if (!xr.IsInitializationComplete) return;
        xr.StopSubsystems();
        xr.DeinitializeLoader();
    }
}

/// <summary>Leaves headset mode when its scene starts.</summary>
public sealed class VRToggleNo : Component
{
    public override void Start() => StartTask(Leave());

    private IEnumerator Leave()
    {
        var xr = Platform.Xr;
        xr.InitializeLoaderAsync();
        yield return new WaitUntil(() => xr.InitializationSettled);
        if (xr.ActiveLoader is not { } loader) yield break;
        loader.Stop();
        loader.Deinitialize();
    }
}

/// <summary>Buttons that switch headset mode on and off.</summary>
public sealed class VRToggle : Component
{
    public void StartXR()
    {
        Platform.Xr.InitializeLoaderSync();
        Platform.Xr.StartSubsystems();
    }

    public void StopXR()
    {
        if (Platform.Xr.IsInitializationComplete) Platform.Xr.StopSubsystems();
    }
}
