/*
 * Loads scenes under a chosen culture and reads back the texts of their labels, buttons and input
 * fields. The CultureScope is opened before the world is built, so the scene loads with the
 * language already in force. The cases cover a language with a resource file, one without, and a
 * field whose content must stay as it is.
 */
using Selvaren.App.Core;
using Selvaren.App.Tests.Ledger;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Core;

/// <summary>A scene's own words and the app's come in the person's language; what they type does not change.</summary>
public class SceneLanguageTests
{
    [Fact]
    public void In_German_the_drinks_tracker_reads_German_with_days_by_the_one_rule()
    {
        using var culture = new CultureScope("de-DE");
        using var w = TestWorld.WithAppScenes().Registered(6);
        w.Load("drinks").Step();

        Assert.Equal("Getränke-Tagebuch", w.Text("Title"));
        Assert.Equal(["Heute", "Gestern", "Vor 2 Tagen", "Vor 3 Tagen", "Vor 4 Tagen"],
            new[] { "today", "yesterday", "days2", "days3", "days4" }.Select(n => w.Get<Button>(n).text));
        Assert.Equal("Meinen Trinkbericht ansehen", w.Get<Button>("ToReport").text);
    }

    [Fact]
    public void In_English_the_scene_keeps_its_words_and_a_text_without_a_translation_stays_as_written()
    {
        // French has no resource file, so the scene falls back to the English it was written in.
        using var culture = new CultureScope("fr-FR");
        using var w = TestWorld.WithAppScenes().Registered(6);
        w.Load("drinks").Step();
        Assert.Equal("Drinks tracker", w.Text("Title"));
        Assert.Equal("2 days ago", w.Get<Button>("days2").text);
        Assert.Equal("Not in any language file", Texts.T("Not in any language file"));
    }

    [Fact]
    public void A_field_s_own_text_is_the_person_s_and_is_not_translated()
    {
        using var culture = new CultureScope("de-DE");
        // Both objects carry the same translatable word, so the difference in the result comes
        // from the component alone.
        using var w = TestWorld.WithScenes("scene s\nobject F\n  InputField text=\"Register\"\nobject L\n  Label text=\"Register\"\n");
        w.Load("s").Step();
        Assert.Equal(("Register", "Registrieren"), (w.Get<InputField>("F").Text, w.Text("L")));
    }
}
