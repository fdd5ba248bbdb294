using System.Collections;
using Selvaren.App.Core;
using Selvaren.App.Records;
using Selvaren.Engine;

namespace Selvaren.App.MyData;

/// <summary>
/// The "My data" screen: the person names a file and saves everything as JSON, or the summary as a PDF;
/// each button shows it is busy, then where the file went or why there is none.
/// </summary>
public sealed class MyDataScreen : Component
{
    public const string Working = "Please wait\u2026";

    public InputField? jsonPath, pdfPath;
    public Button? saveJson, savePdf;
    public Label? jsonOutcome, pdfOutcome;

    /// <summary>The last outcome of each export: null while none ran, "" once written, else the reason.</summary>
    public string? JsonFailure { get; private set; }
    public string? PdfFailure { get; private set; }
    public bool Busy { get; private set; }

    public override void Start()
    {
        var today = DrinkWeeks.LocalDay(Platform.Clock.UtcNow, LocalZone.Of(Runtime));
        if (jsonPath is not null && jsonPath.Text.Length == 0) jsonPath.Text = ExportPaths.Suggested(today, ".json");
        if (pdfPath is not null && pdfPath.Text.Length == 0) pdfPath.Text = ExportPaths.Suggested(today, ".pdf");
    }

    public void SaveJson() => Run(saveJson, jsonOutcome, jsonPath, p => Exports.DataJsonAsync(Platform, Runtime.Get<AppSettings>(), p),
        failure => JsonFailure = failure, "Saved everything to");

    public void SavePdf() => Run(savePdf, pdfOutcome, pdfPath, p => Exports.SummaryPdfAsync(Platform, Runtime.Get<AppSettings>(), p, LocalZone.Of(Runtime)),
        failure => PdfFailure = failure, "Saved the summary to");

    private void Run(Button? button, Label? outcome, InputField? field, Func<string, Task<string?>> make, Action<string> done, string saved)
    {
        if (Busy) return;
        var path = ExportPaths.Resolve(field?.Text ?? "");
        StartTask(Export(button, outcome, path, make, done, saved));
    }

    private IEnumerator Export(Button? button, Label? outcome, string path, Func<string, Task<string?>> make, Action<string> done, string saved)
    {
        Busy = true;
        var caption = button?.text ?? "";
        if (button is not null) { button.text = Working; button.interactable = false; }
        Set(outcome, "");
        // The export asks the backend, which may still be starting; the device's part is read on this thread.
        var backend = BackendStart.Of(Runtime).Started;
        yield return new WaitUntil(() => backend.IsCompleted);
        var task = make(path);
        yield return new WaitUntil(() => task.IsCompleted);
        if (button is not null) { button.text = caption; button.interactable = true; }
        Busy = false;
        var failure = task.IsFaulted ? "The file could not be made: " + task.Exception!.GetBaseException().Message : task.GetAwaiter().GetResult();
        if (failure is not null) Log("export: " + failure);
        done(failure ?? "");
        Set(outcome, failure is null ? $"{saved} {Path.GetFullPath(path)} (only you can read it)." : "Nothing saved. " + failure);
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
