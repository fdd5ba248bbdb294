using System.Collections;
using Selvaren.Platform;

namespace Selvaren.Engine;

/// <summary>A behaviour on a scene object, called by the runtime at fixed moments.</summary>
public abstract class Component
{
    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public Runtime Runtime => Object.Runtime;
    public PlatformServices Platform => Runtime.Platform;
    public IPreferences Prefs => Runtime.Platform.Prefs;
    public GameTime Time => Runtime.Time;
    public SceneManager Scenes => Runtime.Scenes;
    public bool IsDestroyed { get; internal set; }
    internal bool Started { get; set; }

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update(float deltaTime) { }
    public virtual void FixedUpdate(float stepLength) { }
    public virtual void OnPointerEnter() { }
    public virtual void OnPointerExit() { }
    public virtual void OnDestroy() { }

    /// <summary>Runs a resumable task once per frame; it ends without continuing when this object's scene unloads.</summary>
    public RunningTask StartTask(IEnumerator routine) => Runtime.Tasks.Start(routine, this);

    public void Log(string line) => Runtime.Platform.Log.Log(line);

    public T? FindByType<T>(bool includeHidden = false) where T : class => Runtime.FindByType<T>(includeHidden);
}
