using System.Globalization;
using Selvaren.App.Records;
using Selvaren.Engine;
using static Selvaren.App.Records.HabitRow;

namespace Selvaren.App.Risk;

/// <summary>The three numbers of the smoking consultation, as habit records 16 to 18.</summary>
public sealed class habits1 : SmokingRecordScreen
{
    public Slider? cigsperday, previousAttempts, yearsSmoked;
    public Label? cigsforform, attemptsforform, yearsforform;
    public int cigarettesID = 16, attemptsID = 17, yearsID = 18;

    protected override IReadOnlyList<HabitRow> Rows() =>
        [Cut(cigsperday, cigarettesID), Cut(previousAttempts, attemptsID), Cut(yearsSmoked, yearsID)];

    public void sethabits() => Submit();

    public void OnChangeCigs(float value) => SliderLabel.Write(cigsforform, value);
    public void OnChangeAttempts(float value) => SliderLabel.Write(attemptsforform, value);
    public void OnChangeYears(float value) => SliderLabel.Write(yearsforform, value);
}

/// <summary>A slider's value as a plain number in the label beside it.</summary>
public static class SliderLabel
{
    public static void Write(Label? label, float value)
    {
        if (label is null) return;
        var text = value.ToString(CultureInfo.InvariantCulture);
        if (label.text != text) label.text = text;
    }
}

/// <summary>The seven yes/no answers of the smoking consultation, as habit records 19 to 25.</summary>
public sealed class InsertHabits1 : SmokingRecordScreen
{
    public Toggle? quitnow, undecided, prequit, NRT, NRTno, TTFCunder, TTFCover;
    public int undecidedID = 19, prequitID = 20, quitnowID = 21, NRTID = 22, NRTnoIDs = 23, TTFCunderID = 24, TTFCoverID = 25;
    /// <summary>"I don't smoke", sent after the seven answers when the screen has it.</summary>
    public Toggle? nosmoke;
    public int nosmokeID = RiskScore.NotSmokingId;
    /// <summary>The consultation's numbers, set to 0 by "I don't smoke"; optional.</summary>
    public Slider? cigs, years, attempts;

    protected override IReadOnlyList<HabitRow> Rows() => nosmoke is null
        ? [T(quitnow, quitnowID), T(undecided, undecidedID), T(prequit, prequitID), T(NRT, NRTID), T(TTFCunder, TTFCunderID), T(TTFCover, TTFCoverID), T(NRTno, NRTnoIDs)]
        : [T(quitnow, quitnowID), T(undecided, undecidedID), T(prequit, prequitID), T(NRT, NRTID), T(TTFCunder, TTFCunderID), T(TTFCover, TTFCoverID), T(NRTno, NRTnoIDs), T(nosmoke, nosmokeID)];

    public void sethabits() => Submit();

    // A smoker's answer and "I don't smoke" contradict each other, so each one chosen clears the other.
    public void OnChangeQuitNow(bool on) => Smokes(on);
    public void OnChangeundecided(bool on) => Smokes(on);
    public void OnChangeprequit(bool on) => Smokes(on);
    public void OnChangeNRT(bool on) => Smokes(on);
    public void OnChangeNoNRT(bool on) { }
    public void OnChangettfcunder(bool on) => Smokes(on);
    public void OnChangettfcover(bool on) => Smokes(on);

    /// <summary>"I don't smoke": none of the smoker's answers hold, and the numbers are 0.</summary>
    public void OnChangeNoSmoke(bool on)
    {
        if (!on) return;
        foreach (var t in new[] { quitnow, undecided, prequit, NRT, TTFCunder, TTFCover })
            if (t is not null) t.isOn = false;
        if (NRTno is not null) NRTno.isOn = true;
        foreach (var s in new[] { cigs, years, attempts })
            if (s is not null) s.Value = 0;
    }

    private void Smokes(bool on)
    {
        if (on && nosmoke is not null) nosmoke.isOn = false;
    }
}
