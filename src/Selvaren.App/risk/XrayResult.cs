using Selvaren.Engine;

namespace Selvaren.App.Risk;

/// <summary>
/// The x-ray on the results board: clear lungs or lungs with shadows, as the doctor's outcome sign will choose,
/// so the picture and the film that follows it tell the same story.
/// </summary>
public sealed class XrayResult : Component
{
    public const string Clear = "Your lungs look clear on the x-ray. The doctor would like a word about keeping them that way.";
    public const string Shadows = "The x-ray shows shadows on your lungs. The doctor wants to talk to you about what they could mean.";

    /// <summary>The sign that plays the doctor's film.</summary>
    public DynamicLoadVideo1? doctor;
    /// <summary>The shadows drawn on the lungs.</summary>
    public SceneObject? shadows;
    public Label? text;

    // The percentage may arrive after the board is shown, so the picture follows it.
    public override void Update(float deltaTime)
    {
        if (doctor is null) return;
        var bad = doctor.ChoosesBad;
        shadows?.SetActive(bad);
        if (text is not null) text.text = bad ? Shadows : Clear;
    }
}
