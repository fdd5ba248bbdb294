namespace Selvaren.Platform;

/// <summary>The loader the XR runtime chose; absent when initialisation failed.</summary>
public interface IXrLoader
{
    void Start();
    void Stop();
    void Deinitialize();
}

/// <summary>The XR runtime for phone headsets, as the headset-mode scripts drive it.</summary>
public interface IXrRuntime
{
    /// <summary>True while the stereo view is running.</summary>
    bool HeadsetOn { get; }
    bool IsInitializationComplete { get; }
    /// <summary>Set once an asynchronous initialisation has finished, whether it worked or not.</summary>
    bool InitializationSettled { get; }
    IXrLoader? ActiveLoader { get; }
    /// <summary>Starts an asynchronous initialisation; it settles on a later <see cref="Tick"/>.</summary>
    void InitializeLoaderAsync();
    void InitializeLoaderSync();
    void StartSubsystems();
    void StopSubsystems();
    void DeinitializeLoader();
    /// <summary>One frame of the platform: a pending initialisation settles.</summary>
    void Tick();
}

/// <summary>
/// The window's stereo headset layer: starting the subsystems turns the window's headset mode on,
/// stopping turns it off. Initialisation works only while a headset is <see cref="Available"/>
/// (the person started with --headset or put it on with the headset key), as a phone without a
/// headset runtime fails it.
/// </summary>
public sealed class StereoXrRuntime : IXrRuntime, IXrLoader
{
    private bool initialized;
    private bool pending;

    public bool Available { get; set; }
    public bool HeadsetOn { get; private set; }
    public bool IsInitializationComplete => initialized;
    public bool InitializationSettled => !pending;
    public IXrLoader? ActiveLoader => initialized ? this : null;

    public void InitializeLoaderAsync()
    {
        if (!initialized) pending = true;
    }

    public void InitializeLoaderSync()
    {
        pending = false;
        initialized = Available;
    }

    public void Tick()
    {
        if (pending) InitializeLoaderSync();
    }

    public void StartSubsystems()
    {
        if (initialized) HeadsetOn = true;
    }

    public void StopSubsystems() => HeadsetOn = false;

    public void DeinitializeLoader()
    {
        HeadsetOn = false;
        initialized = false;
    }

    void IXrLoader.Start() => StartSubsystems();
    void IXrLoader.Stop() => StopSubsystems();
    void IXrLoader.Deinitialize() => DeinitializeLoader();

    /// <summary>
    /// The person's own switch (a key in the window, or --headset at start). Taking the headset off also ends
    /// the initialisation, so a scene that starts headset mode later finds none and keeps the person's choice.
    /// </summary>
    public void SetHeadset(bool on)
    {
        Available = on;
        if (on)
        {
            InitializeLoaderSync();
            StartSubsystems();
        }
        else DeinitializeLoader();
    }
}
