namespace Selvaren.Engine;

/// <summary>Base of the UI controls: where a control sits on its screen and how it looks.</summary>
public abstract class Control : Component
{
    /// <summary>Size in screen units (2D) or metres (world panels).</summary>
    public float width = 300;
    public float height = 44;
    public int fontSize = 22;
    /// <summary>True while the control has keyboard focus.</summary>
    public bool Focused { get; set; }
}

public sealed class Label : Control
{
    public string text = "";
    /// <summary>
    /// Takes exactly its height once it has text (none while empty), its text made smaller where it would not
    /// fit, so what follows stays put whatever the length. Labels on world panels always keep their height.
    /// </summary>
    public bool fit;
    public Rgba color = new(30, 30, 40);
    public string align = "left";
    public bool bold;
}

public sealed class Image : Control
{
    private float fill = 1f;
    public Rgba color = Rgba.White;
    /// <summary>0 to 1; drawn as the filled share of the image.</summary>
    public float fillAmount { get => fill; set => fill = Math.Clamp(value, 0f, 1f); }
    /// <summary>Fills from the bottom up instead of from the left, as a column of a bar chart.</summary>
    public bool vertical;
}

public sealed class Button : Control
{
    public string text = "";
    public bool interactable = true;
    public Rgba normalColor = new(44, 110, 190);
    public Rgba disabledColor = new(170, 175, 185);
    public Rgba textColor = Rgba.White;
    /// <summary>The button Enter presses on its screen.</summary>
    public bool submit;
    public ControlEvent OnClick { get; } = new();
    public bool Pressed { get; set; }
    /// <summary>The submit button while its screen waits for a request; it shows so and ignores presses.</summary>
    public bool Busy => submit && Runtime.Status.Busy;

    /// <summary>What a tap does: nothing while the button is not interactable or busy.</summary>
    public void Press()
    {
        if (interactable && !Busy && Object.ActiveInHierarchy) OnClick.Invoke();
    }
}
