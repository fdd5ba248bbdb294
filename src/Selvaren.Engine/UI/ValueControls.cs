namespace Selvaren.Engine;

/// <summary>Shared value rule: the change event fires when the value changes, whoever changed it.</summary>
public abstract class ValueControl<T> : Control, IValueControl
{
    private T current = default!;
    public ControlEvent<T> OnValueChanged { get; } = new();
    public Type ValueType => typeof(T);
    public void AddChanged(Delegate listener) => OnValueChanged.Add((Action<T>)listener);

    protected T Current => current;

    protected void Change(T next)
    {
        if (EqualityComparer<T>.Default.Equals(current, next)) return;
        current = next;
        OnValueChanged.Invoke(next);
    }

    /// <summary>Sets the value without raising the event (scene settings before start).</summary>
    protected void SetQuietly(T value) => current = value;
}

public sealed class Toggle : ValueControl<bool>
{
    public string text = "";
    public ToggleGroup? group;
    public bool interactable = true;
    public bool isOn { get => Current; set => SetQuietly(value); }

    public bool IsOn
    {
        get => Current;
        set
        {
            if (value && group is not null) group.TurnOthersOff(this);
            Change(value);
        }
    }
}

/// <summary>At most one toggle of the group is on.</summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff = true;
    internal void TurnOthersOff(Toggle keep)
    {
        foreach (var t in Runtime.FindAllByType<Toggle>(includeHidden: true))
            if (t != keep && t.group == this) t.IsOn = false;
    }
}

public sealed class Slider : ValueControl<float>
{
    public float minValue;
    public float maxValue = 1;
    public bool wholeNumbers;
    public bool interactable = true;
    /// <summary>What is shown beside the track instead of the number, for a value that means something else (a time of day).</summary>
    public string valueText = "";
    /// <summary>
    /// Kept as given and clamped when read, so a scene file may set it before or after the range.
    /// </summary>
    public float value { get => Clamp(Current); set => SetQuietly(value); }

    public float Value
    {
        get => Clamp(Current);
        set
        {
            SetQuietly(Clamp(Current));
            Change(Clamp(value));
        }
    }

    private float Clamp(float v)
    {
        v = Math.Clamp(v, minValue, maxValue);
        return wholeNumbers ? MathF.Round(v, MidpointRounding.ToEven) : v;
    }
}

public sealed class InputField : ValueControl<string>
{
    public string placeholder = "";
    public bool password;
    public int characterLimit;
    /// <summary>Enter adds a line instead of sending the form.</summary>
    public bool multiLine;
    public bool interactable = true;
    public ControlEvent<string> OnEndEdit { get; } = new();
    public InputField() => SetQuietly("");
    public string text { get => Current ?? ""; set => SetQuietly(value); }

    public string Text
    {
        get => Current ?? "";
        set => Change(characterLimit > 0 && value.Length > characterLimit ? value[..characterLimit] : value);
    }

    public void Submit() => OnEndEdit.Invoke(Text);
}

public sealed class Dropdown : ValueControl<int>
{
    public List<string> options = new();
    public bool interactable = true;
    public int value { get => Current; set => SetQuietly(value); }

    public int Value { get => Current; set => Change(Math.Clamp(value, 0, Math.Max(0, options.Count - 1))); }
    public string SelectedText => Value >= 0 && Value < options.Count ? options[Value] : "";
}
