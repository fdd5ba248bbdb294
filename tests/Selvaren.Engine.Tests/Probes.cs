using System.Collections;
using Selvaren.Engine;

namespace Selvaren.Engine.Tests;

/// <summary>Writes a key after asking for a load in the same step.</summary>
public sealed class LoadThenWrite : Component
{
    public string target = "";
    public void Go()
    {
        Scenes.LoadScene(target);
        Prefs.SetString("written-after-load", "yes");
    }
}

/// <summary>Reads the key when the next scene starts.</summary>
public sealed class ReadOnStart : Component
{
    public string seen = "";
    public override void Start() => seen = Prefs.GetString("written-after-load");
}

/// <summary>Waits, then records that its continuation ran.</summary>
public sealed class SlowTask : Component
{
    public float seconds = 1;
    public override void Start() => StartTask(Run());
    private IEnumerator Run()
    {
        yield return new WaitSeconds(seconds);
        Prefs.SetInt("continued", 1);
    }
}

/// <summary>Records the values its bound operations receive.</summary>
public sealed class Recorder : Component
{
    public readonly List<string> calls = new();
    public void Hit() => calls.Add("hit");
    public void Named(string name) => calls.Add("named:" + name);
    public void Number(int n) => calls.Add("number:" + n);
    public void Flag(bool on) => calls.Add("flag:" + on);
    public void Level(float v) => calls.Add("level:" + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>A component with settings of every kind a scene file can set.</summary>
public sealed class Settings : Component
{
    public int count;
    public float speed;
    public bool on;
    public string label = "";
    public System.Numerics.Vector3 where;
    public Rgba tint;
    public SceneObject? other;
    public Transform? place;
    public Label? caption;
    public List<string> names = new();
    public List<SceneObject> targets = new();
}

/// <summary>Records the frames around a plain yield, from a task started at start or in a frame step.</summary>
public sealed class FrameYield : Component
{
    public bool fromUpdate;
    public long before = -1, after = -1;
    private bool started;

    public override void Start()
    {
        if (!fromUpdate) Begin();
    }

    public override void Update(float deltaTime)
    {
        if (fromUpdate && !started) Begin();
    }

    private void Begin()
    {
        started = true;
        StartTask(Run());
    }

    private IEnumerator Run()
    {
        before = Time.FrameCount;
        yield return null;
        after = Time.FrameCount;
    }
}

/// <summary>Something to find by type.</summary>
public sealed class Marker : Component { }

/// <summary>Finds a marker by type, tag and name while waking, and records whose scene it belongs to.</summary>
public sealed class FindOnAwake : Component
{
    public string byType = "", byTag = "", byName = "";

    public override void Awake()
    {
        byType = FindByType<Marker>()?.Object.Scene?.Name ?? "none";
        byTag = Runtime.FindByTag("Mark")?.Scene?.Name ?? "none";
        byName = Runtime.FindByName("M")?.Scene?.Name ?? "none";
    }
}

/// <summary>Appends its id to a key when it wakes and when it starts, to show the order of calls.</summary>
public sealed class OrderProbe : Component
{
    public string id = "";
    public override void Awake() => Prefs.SetString("order", Prefs.GetString("order") + "awake:" + id + " ");
    public override void Start() => Prefs.SetString("order", Prefs.GetString("order") + "start:" + id + " ");
}

/// <summary>Holds every load that would leave its scene while <see cref="hold"/> is on, and counts what it was asked.</summary>
public sealed class HoldOpen : Component, ILeaveGuard
{
    public bool hold = true;
    public readonly List<string> asked = new();

    public bool HoldsLeaving(string next)
    {
        asked.Add(next);
        return hold;
    }
}
