using Selvaren.Engine;

namespace Selvaren.App.Core;

/// <summary>The one in-memory object that survives scene loads for the whole run.</summary>
public sealed class globalvariables : Component
{
    public string m_nextscene = "";
    public int g_VRMessage;
    /// <summary>The headset view was on when the world was last left, and it did not come back on return (see HeadsetReturn).</summary>
    public bool headsetWasOn, headsetReturnFailed;

    public string nextScene { get => m_nextscene; set => m_nextscene = value; }
    public int f_VRmessage { get => g_VRMessage; set => g_VRMessage = value; }

    public static globalvariables Instance =>
        Of(Engine.Runtime.Current ?? throw new InvalidOperationException("No runtime is running."));

    /// <summary>The run-wide object of <paramref name="runtime"/>, for code that holds it (a component being destroyed off its step).</summary>
    public static globalvariables Of(Engine.Runtime runtime)
    {
        var held = runtime.TryGet<globalvariables>();
        if (held is { IsDestroyed: false }) return held;
        var found = runtime.FindByType<globalvariables>(includeHidden: true)
            ?? runtime.CreatePersistentObject("Global Variables").AddComponent<globalvariables>();
        runtime.MarkPersistent(found.Object);
        runtime.Register(found);
        return found;
    }

    private bool woken;

    public override void Awake()
    {
        // A copy placed later removes itself, so the first instance stays the only one; copies that
        // have not woken yet (later in the same scene) do not count, or every copy would go.
        foreach (var other in Runtime.FindAllByType<globalvariables>(includeHidden: true))
        {
            if (other.woken && other.Object != Object)
            {
                Runtime.Destroy(Object);
                return;
            }
        }
        woken = true;
        Runtime.MarkPersistent(Object);
        Runtime.Register(this);
    }
}
