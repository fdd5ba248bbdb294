namespace Selvaren.Engine;

/// <summary>Listeners of a control event; invoking it allocates nothing.</summary>
public sealed class ControlEvent
{
    private readonly List<Action> listeners = new();
    public void Add(Action a) => listeners.Add(a);
    public void Invoke()
    {
        for (var i = 0; i < listeners.Count; i++) listeners[i]();
    }
}

public sealed class ControlEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    public void Add(Action<T> a) => listeners.Add(a);
    public void Invoke(T value)
    {
        for (var i = 0; i < listeners.Count; i++) listeners[i](value);
    }
}

/// <summary>A control whose value changes can be bound in scene files.</summary>
public interface IValueControl
{
    Type ValueType { get; }
    void AddChanged(Delegate listener);
}
