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

    public void SaveJson() => Run(saveJson, jsonOutcome, jsonPath, Exports.Json, jsonAsked, () => Exports.DataJsonAsync(Platform, Runtime.Get<AppSettings>()),
        failure => JsonFailure = failure, "Saved everything to");

    public void SavePdf() => Run(savePdf, pdfOutcome, pdfPath, Exports.Pdf, pdfAsked, () => Exports.SummaryPdfAsync(Platform, Runtime.Get<AppSettings>(), LocalZone.Of(Runtime)),
        failure => PdfFailure = failure, "Saved the summary to");

    /// <summary>The file already there that the person was told of; pressing again for the same one replaces it.</summary>
    private sealed class ReplaceAsked
    {
        public string? Path;
    }

    private readonly ReplaceAsked jsonAsked = new(), pdfAsked = new();

    private void Run(Button? button, Label? outcome, InputField? field, string extension, ReplaceAsked asked, Func<Task<Exports.Made>> make,
        Action<string> done, string saved)
    {
        if (Busy) return;
        var path = ExportPaths.Resolve(field?.Text ?? "");
        StartTask(Export(button, outcome, path, extension, asked, make, done, saved));
    }

    private IEnumerator Export(Button? button, Label? outcome, string path, string extension, ReplaceAsked asked, Func<Task<Exports.Made>> make,
        Action<string> done, string saved)
    {
        Busy = true;
        var caption = button?.text ?? "";
        if (button is not null) { button.text = Working; button.interactable = false; }
        Set(outcome, "");
        var full = Full(path);
        var replacing = full is not null && full == asked.Path && File.Exists(full);
        asked.Path = full is not null && File.Exists(full) && !replacing ? full : null;
        var advice = replacing ? null : $"Press \"{caption}\" again to replace it, or type another name.";
        // The export asks the backend, which may still be starting; the device's part is read on this thread.
        var backend = BackendStart.Of(Runtime).Started;
        yield return new WaitUntil(() => backend.IsCompleted);
        var task = Exports.SaveAsync(path, extension, advice, make);
        yield return new WaitUntil(() => task.IsCompleted);
        if (button is not null) { button.text = caption; button.interactable = true; }
        Busy = false;
        var result = task.IsFaulted ? new Exports.Saved("The file could not be made: " + task.Exception!.GetBaseException().Message, null) : task.GetAwaiter().GetResult();
        var failure = result.Failure;
        if (failure is not null) Log("export: " + failure);
        if (result.Note is not null) Log("export: " + result.Note);
        done(failure ?? "");
        Set(outcome, failure is not null ? "Nothing saved. " + failure
            : $"{saved} {full} (only you can read it){(replacing ? ", in place of the file that was there" : "")}."
              + (result.Note is null ? "" : " " + result.Note));
    }

    private static string? Full(string path)
    {
        try { return path.Length == 0 ? null : Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
