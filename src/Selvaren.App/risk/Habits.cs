using System.Globalization;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Risk;

/// <summary>"/saveFile.json", the local editor's own file; member order is the file's key order.</summary>
public sealed class saveFile
{
    public const string File = "/saveFile.json";

    public bool ttfcless, ttfcmore, nrt, prequit, quitting, nodate;
    public float cigsPerDay, previousQuits, yearsSmoked;
    public bool learning, stacy, goodXray, badXray, goodCTscan, badCTscan, ctScan;
    public string badge = "Orange";
    public int score;
    public string level = "learning";
    public float jeopardyCoefficient;
}

/// <summary>A local editor whose file always mirrors its controls.</summary>
public sealed class Habits : Component
{
    public Slider? smokes, years, attempts;
    public Toggle? nrt, prequit, quitting, nodate, TTFCless, TTFCmore;
    public Label? textCigValue, textQuitsValue, textYearsSmoked;
    private readonly saveFile shown = new();
    private bool written;

    public override void Start()
    {
        if (Platform.Files.ReadRecord<saveFile>(saveFile.File, "your habits") is not { } f) return;
        Set(smokes, f.cigsPerDay);
        Set(years, f.yearsSmoked);
        Set(attempts, f.previousQuits);
        Set(nrt, f.nrt);
        Set(prequit, f.prequit);
        Set(quitting, f.quitting);
        Set(nodate, f.nodate);
        Set(TTFCless, f.ttfcless);
        Set(TTFCmore, f.ttfcmore);
    }

    /// <summary>Labels and file follow the controls; the file is written only when a control has moved.</summary>
    public override void Update(float deltaTime)
    {
        var changed = !written;
        changed |= Take(ref shown.cigsPerDay, smokes, textCigValue);
        changed |= Take(ref shown.previousQuits, attempts, textQuitsValue);
        changed |= Take(ref shown.yearsSmoked, years, textYearsSmoked);
        changed |= Take(ref shown.nrt, nrt) | Take(ref shown.prequit, prequit) | Take(ref shown.quitting, quitting)
                   | Take(ref shown.nodate, nodate) | Take(ref shown.ttfcless, TTFCless) | Take(ref shown.ttfcmore, TTFCmore);
        if (!changed) return;
        Platform.Files.WriteText(saveFile.File, JsonMapper.Shared.ToJson(shown));
        written = true;
    }

    public void Cigsday(float value) => Log($"cigarettes per day {value}");
    public void Quitattempts(float value) => Log($"quit attempts {value}");
    public void YearsSmoked(float value) => Log($"years smoked {value}");

    private static bool Take(ref float field, Slider? s, Label? label)
    {
        var v = s?.Value ?? 0;
        if (v == field && label?.text.Length > 0) return false;
        field = v;
        if (label is not null) label.text = v.ToString(CultureInfo.InvariantCulture);
        return true;
    }

    private static bool Take(ref bool field, Toggle? t)
    {
        var v = t?.IsOn ?? false;
        if (v == field) return false;
        field = v;
        return true;
    }

    private static void Set(Slider? s, float v) { if (s is not null) s.Value = v; }
    private static void Set(Toggle? t, bool v) { if (t is not null) t.IsOn = v; }
}
