using System.Collections;
using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.Ledger;
using Selvaren.App.Records;
using Selvaren.Engine;

namespace Selvaren.App.Risk;

/// <summary>
/// "My progress since quitting": the days smoke-free, what was not smoked and saved, and the recovery
/// timeline, moved on once a second; before the quit day, the days left and what was gained before. The
/// pack is kept in the one smoking profile; a slip is <see cref="QuitSlip"/>'s.
/// </summary>
public sealed class QuitProgressScreen : Component
{
    public const string BadPrice = "The price of a pack is not a number we can read: write it like 12.50.";

    public Label? headline, since, cigarettes, money, timeline, packOutcome, packSizeText;
    public InputField? packPrice;
    public Slider? packSize;
    /// <summary>The timeline and the slip button, shown once the person has stopped.</summary>
    public SceneObject? progress;
    private float sinceTick;

    private TimeZoneInfo Zone => LocalZone.Of(Runtime);

    public override void Start()
    {
        var p = SmokingProfileStore.ReadOrNew(Platform.Files, Platform.Log);
        if (packPrice is not null && p.JSONpackPrice > 0) packPrice.Text = p.JSONpackPrice.ToString("0.00", CultureInfo.CurrentCulture);
        if (packSize is not null) packSize.Value = p.JSONpackSize;
        Refresh();
        if (Registered.Is(Prefs)) StartTask(Fetch());
    }

    public override void Update(float deltaTime)
    {
        if (packSize is not null) SliderLabel.Write(packSizeText, packSize.Value);
        sinceTick += deltaTime;
        if (sinceTick < 1f) return;
        sinceTick -= MathF.Floor(sinceTick);
        Refresh();
    }

    /// <summary>A second device learns the quit day from the backend's records.</summary>
    private IEnumerator Fetch()
    {
        var request = Backend.Post(this, Endpoints.GetHabits, new Form().Add("dbuserid", Registered.UserId(Prefs)));
        yield return request;
        if (request.Failed || !request.TryMap<UserHabits>(out var records) || records.data is null) yield break;
        if (!records.data.Any(r => r is not null && SmokingAnswers.Quit.Contains(r.Habit_ID))) yield break;
        SmokingProfileStore.Change(Platform.Files, Platform.Log, p => SmokingAnswers.TakeRecords(p, records.data));
        Refresh();
    }

    public void SavePack()
    {
        if (!TryPrice(packPrice?.Text ?? "", out var price))
        {
            Say(packOutcome, Texts.T(BadPrice));
            return;
        }
        var size = (int)Math.Clamp(packSize?.Value ?? 20, 1, 100);
        var p = SmokingProfileStore.Change(Platform.Files, Platform.Log, p => (p.JSONpackPrice, p.JSONpackSize) = (price, size));
        QuitRecordsPush.Send(this, p);
        Say(packOutcome, Texts.T("Saved: a pack of {0} costs {1}.", Formats.Whole(size), Formats.Money((decimal)price)));
        Refresh();
    }

    /// <summary>The person's own way of writing a price first, then the plain one; above 0 and at most 1,000.</summary>
    public static bool TryPrice(string text, out float price)
    {
        var t = text.Trim();
        // No thousands separators: "9.40" typed on a German system is a price with a point, not 940.
        const NumberStyles Price = NumberStyles.AllowDecimalPoint | NumberStyles.AllowCurrencySymbol
                                   | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
        var ok = decimal.TryParse(t, Price, CultureInfo.CurrentCulture, out var d)
                 || decimal.TryParse(t, Price, CultureInfo.InvariantCulture, out d);
        price = ok && d > 0 && d <= 1000 ? (float)d : 0;
        return price > 0;
    }

    public void Refresh()
    {
        var p = SmokingProfileStore.ReadOrNew(Platform.Files, Platform.Log);
        var now = Platform.Clock.UtcNow;
        var progressNow = QuitProgress.Of(p, now, Zone);
        var view = QuitProgressText.Of(progressNow, p, now, Zone);
        Set(headline, view.Headline);
        Set(since, view.Since);
        Set(cigarettes, view.Cigarettes);
        Set(money, view.Money);
        Set(timeline, view.Timeline);
        if (progress is not null && progress.ActiveSelf != (progressNow.Stage == QuitStage.Quit)) progress.SetActive(progressNow.Stage == QuitStage.Quit);
    }

    private void Say(Label? label, string text)
    {
        Set(label, text);
        Runtime.Status.Confirm(text);
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null && label.text != text) label.text = text;
    }
}
