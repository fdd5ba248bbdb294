using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Records;

/// <summary>Two reasons sliders and a toggle kept in /reasons2.json, written each frame they are shown.</summary>
public sealed class reasons_old : Component
{
    public const string ReasonsFile = "/reasons2.json";

    public sealed class ReasonsRecord
    {
        public float cost;
        public float control;
        public bool docadvice;
    }

    public Slider? Cost, Control;
    public Toggle? MedAdvice;
    public Label? TextCost, TextControl;
    private ReasonsRecord? last;

    public override void Start()
    {
        if (Platform.Files.ReadRecord<ReasonsRecord>(ReasonsFile, "your reasons for quitting") is not { } stored) return;
        if (Cost is not null) Cost.Value = stored.cost;
        if (Control is not null) Control.Value = stored.control;
        if (MedAdvice is not null) MedAdvice.IsOn = stored.docadvice;
    }

    public override void Update(float deltaTime)
    {
        if (Cost is null || Control is null || MedAdvice is null) return;
        // Unchanged values are neither shown again nor written again, so an idle frame costs nothing.
        if (last is not null && last.cost.Equals(Cost.Value) && last.control.Equals(Control.Value) && last.docadvice == MedAdvice.IsOn) return;
        last = new ReasonsRecord { cost = Cost.Value, control = Control.Value, docadvice = MedAdvice.IsOn };
        if (TextControl is not null) TextControl.text = BmiText.Show(last.control);
        if (TextCost is not null) TextCost.text = BmiText.Show(last.cost);
        Platform.Files.WriteText(ReasonsFile, JsonMapper.Shared.ToJson(last));
    }

    public void WhatCost(float value) => Log($"cost {value}");
    public void WhatControl(float value) => Log($"control {value}");
    public void DocAdvice() { }
}

/// <summary>Diagnostic: writes every toggle, slider and label of the running scene to the log.</summary>
public sealed class gethabitsfromscene : Component
{
    public void whatsthescore()
    {
        foreach (var t in Runtime.FindAllByType<Toggle>()) Log($"toggle {t.Object.Name}: {t.IsOn}");
        foreach (var s in Runtime.FindAllByType<Slider>()) Log($"slider {s.Object.Name}: {s.Value}");
        foreach (var l in Runtime.FindAllByType<Label>()) Log($"label {l.Object.Name}: {l.text}");
    }
}
