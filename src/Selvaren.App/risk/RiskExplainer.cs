/*
 * Fills three labels with wording that RiskWords builds from a Coefficient's answers. Start writes
 * the placeholders and subscribes to Scored, Explain then replaces all three texts, and OnDestroy
 * unsubscribes.
 */
using Selvaren.Engine;

namespace Selvaren.App.Risk;

/// <summary>The profile's explanation of the scene's risk percentage, filled once the percentage is scored.</summary>
public sealed class RiskExplainer : Component
{
    public const string NotYet = "Take the six-question smoking consultation to see your risk and what drives it.";

    public Coefficient? coefficient;
    public Label? breakdown, lower, heaviness;

    public override void Start()
    {
        Set(breakdown, NotYet);
        Set(lower, "");
        Set(heaviness, "");
        // A coefficient assigned beforehand wins over the search; when neither gives one, the
        // NotYet text stays.
        coefficient ??= FindByType<Coefficient>();
        if (coefficient is null) return;
        coefficient.Scored += Explain;
        // Scoring may have finished before the subscription above, and waiting for the event alone
        // would then leave the placeholder showing.
        if (coefficient.IsScored) Explain(coefficient);
    }

    private void Explain(Coefficient c)
    {
        var nrt = c.NRT != 0;
        var ttfc = c.TTFCLess == 1;
        Set(breakdown, RiskWords.Breakdown(nrt, c.Cigsperday, c.YearsSmoked, ttfc, c.QuitAttempts));
        Set(lower, RiskWords.WhatWouldLowerIt(nrt, c.Cigsperday, ttfc));
        Set(heaviness, RiskWords.HeavinessText(c.Cigsperday, ttfc));
    }

    public override void OnDestroy()
    {
        if (coefficient is not null) coefficient.Scored -= Explain;
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
