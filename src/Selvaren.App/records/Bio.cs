using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Records;

/// <summary>
/// The local bio screen: age, weight and height kept in /Bio.json, rewritten with the BMI on every change.
/// <see cref="BioDB"/> is the same screen.
/// </summary>
public class Bio : Component
{
    public const string BioFile = "/Bio.json";
    public const string What = "your age, height and weight";

    public Slider? TheAge, TheWeight, TheHeight;
    public Label? Textage, Textweight, Textheight, TextBMI;

    /// <summary>The file's record: the three values and the BMI, in this order.</summary>
    public sealed class BioRecord
    {
        public float age;
        public float weight;
        public float height;
        public float jsonbmi;
    }

    public override void Start()
    {
        if (!Platform.Files.Exists(BioFile))
        {
            // Without a file the scene's values are shown; the file is written at the first move.
            Show();
            return;
        }
        if (Platform.Files.ReadRecord<BioRecord>(BioFile, What) is not { } stored) return;
        // Each set raises the slider's change event, which rewrites the file as a move would.
        if (TheAge is not null) TheAge.Value = stored.age;
        if (TheWeight is not null) TheWeight.Value = stored.weight;
        if (TheHeight is not null) TheHeight.Value = stored.height;
    }

    public void WhatAge(float value) => BMIcalc();
    public void WhatWeight(float value) => BMIcalc();
    public void WhatHeight(float value) => BMIcalc();

    public void BMIcalc()
    {
        if (Show() is not { } bmi) return;
        Platform.Files.WriteText(BioFile, JsonMapper.Shared.ToJson(new BioRecord
        {
            age = TheAge!.Value,
            weight = TheWeight!.Value,
            height = TheHeight!.Value,
            jsonbmi = bmi,
        }));
    }

    private float? Show()
    {
        if (TheAge is null || TheWeight is null || TheHeight is null) return null;
        var bmi = BmiText.Bmi(TheWeight.Value, TheHeight.Value);
        if (TextBMI is not null) TextBMI.text = BmiText.Show(bmi);
        if (Textheight is not null) Textheight.text = BmiText.Show(TheHeight.Value);
        if (Textage is not null) Textage.text = BmiText.Show(TheAge.Value);
        if (Textweight is not null) Textweight.text = BmiText.Show(TheWeight.Value);
        return bmi;
    }
}

public sealed class BioDB : Bio;
