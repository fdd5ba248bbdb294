/*
 * Plays through the film theatre with a scripted video player, so that length, position and end of
 * a film are set by the test. Square puts a person in the world with a chosen balance and
 * registration, and Theatre goes on from there through the first signpost until the screen shows.
 * Controls are worked by looking at them for longer than their dwell time, and their effect is
 * read from the player's speed, its counters or the sections shown. Tests that skip the signpost
 * write the film's link to VideoUrl before loading the scene.
 */
using Selvaren.App.Content;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Content;

/// <summary>The film theatre in the world: signposts, the time label, the five controls and the end of a film.</summary>
public class TheatreTests
{
    private const string Breathing = "https://films.selvaren.app/theatre/breathing-easy";

    /// <summary>
    /// The preferences and the headset are set before Load, so the scene starts with them. The
    /// caller owns the returned world and must dispose it.
    /// </summary>
    private static TestWorld Square(int balance, bool registered, bool headset = false)
    {
        var w = TestWorld.WithAppScenes();
        if (headset) w.PutHeadsetOn();
        w.Prefs.SetInt("SkipLearningScreenInt", 1);
        w.Prefs.SetInt("pluvosBalance", balance);
        if (registered) w.Prefs.SetInt("dbuserid", 7);
        return w.Load("everything").Step();
    }

    /// <summary>
    /// A balance of 500 is well above the limit of 50. The assertion stops a test here if the
    /// signpost did not open the theatre, before a later check fails for a less clear reason.
    /// </summary>
    private static TestWorld Theatre()
    {
        var w = Square(500, registered: true);
        w.LookAt("FilmSignpost1").StepSeconds(3.1f).LookAway().Step();
        Assert.True(w.Shown("FilmScreen"), "the theatre is not shown");
        return w;
    }

    /// <summary>
    /// Fails with a plain message when nothing is playing, in place of a null reference further on.
    /// </summary>
    private static ScriptedVideoPlayer Player(TestWorld w) => w.Video.Playing ?? throw new Xunit.Sdk.XunitException("no film was played");

    /// <summary>
    /// The limit itself is refused: 50 is not enough. Registration changes only the way out, to the
    /// dashboard or to the register scene, and a negative balance is shown with its sign.
    /// </summary>
    [Theory]
    [InlineData(50, true, "Pv:50You have insufficient funds for this experience. You can earn more by answering some questions or else you can buy some", "Earn Pluvos", "dashboard")]
    [InlineData(50, false, "Pv:50You have insufficient funds for this experience.  Register now to earn more", "Register", "register")]
    [InlineData(-20, false, "Pv:-20You have insufficient funds for this experience.  Register now to earn more", "Register", "register")]
    public void A_balance_of_50_or_less_is_refused_with_the_way_to_earn_or_register(int balance, bool registered, string text, string choice, string next)
    {
        using var w = Square(balance, registered);
        w.LookAt("FilmSignpost1").StepSeconds(3.1f);

        Assert.Equal(text, w.Text("FilmRefusalText"));
        Assert.Equal(choice, w.Text("FilmRefusalChoice"));
        Assert.True(w.Shown("FilmRefusal"));
        Assert.False(w.Shown("FilmScreen"));
        Assert.Equal(next, w.Prefs.GetString("nextscene"));
        // A refusal must not give any player a film, not even one that stays out of sight.
        Assert.DoesNotContain(w.Video.Players, p => p.Url is not null);
    }

    [Fact]
    public void In_the_headset_the_refusal_says_the_headset_comes_off_to_earn_more()
    {
        using var w = Square(50, registered: true, headset: true);
        w.LookAt("FilmSignpost1").StepSeconds(3.1f);
        Assert.Equal("Pv:50" + FilmGate.NoFundsRegistered, w.Text("FilmRefusalText"));
    }

    [Fact]
    public void A_balance_of_51_enters_the_theatre_and_plays_the_signposts_film_from_the_catalogue()
    {
        // One more than the highest refused balance is enough, and the person need not be
        // registered.
        using var w = Square(51, registered: false);
        w.LookAt("FilmSignpost1").StepSeconds(3.1f).Step();

        Assert.True(w.Shown("FilmScreen"));
        Assert.Equal(Breathing, w.Prefs.GetString("VideoUrl"));
        Assert.EndsWith(Path.Combine("assets", "films", "theatre-breathing.mp4"), Player(w).Url);
        Assert.False(w.Shown("FilmMessage"));
        // A refusal leaves its next scene in this preference, so a person who is let in must not
        // have one.
        Assert.False(w.Prefs.HasKey("nextscene"));
    }

    /// <summary>
    /// The position is cut down to whole seconds, so 59.9 shows 00:59. The total is rounded, with
    /// halves going to the even second: 61.5 becomes 62 or 01:02, and 60.5 becomes 60 or 01:00.
    /// Minutes run past 59, so 4500 seconds read 75:00, and a position beyond the end is shown as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData(61.5, 0, "00:00/01:02")]
    [InlineData(61.5, 59.9, "00:59/01:02")]
    [InlineData(61.5, 90, "01:30/01:02")]
    [InlineData(4500, 3599.5, "59:59/75:00")]
    [InlineData(60.5, 1, "00:01/01:00")]
    public void The_time_label_shows_getting_video_info_then_position_and_total(double length, double position, string label)
    {
        using var w = Theatre();
        // Until Prepare supplies a length there is no total to show, so the label holds its
        // waiting text.
        Assert.Equal(FilmTime.GettingInfo, w.Text("FilmTimeText"));

        Player(w).Prepare(length);
        Player(w).Time = position;
        w.Step();
        Assert.Equal(label, w.Text("FilmTimeText"));
    }

    [Fact]
    public void Fast_forward_looked_at_for_2_seconds_then_play_completed_sets_normal_speed()
    {
        using var w = Theatre();
        var p = Player(w);
        p.Prepare(30);
        w.LookAt("FilmControlFaster").StepSeconds(3.1f).LookAway().Step();
        Assert.Equal(3, p.PlaybackSpeed);

        // Two seconds are too short to complete Fast, so the full look at Play is the one that
        // counts and brings the speed from 3 to 1.
        w.LookAt("FilmControlFast").StepSeconds(2f).LookAway().Step();
        w.LookAt("FilmControlPlay").StepSeconds(3.1f).LookAway().Step();
        Assert.Equal(1, p.PlaybackSpeed);

        // Pause is a speed of 0; the film is not stopped.
        w.LookAt("FilmControlPause").StepSeconds(3.1f).LookAway().Step();
        Assert.Equal(0, p.PlaybackSpeed);
    }

    [Fact]
    public void Stop_moves_to_the_vote_without_changing_the_speed_and_the_end_of_a_film_resets_it()
    {
        using var w = Theatre();
        var p = Player(w);
        p.Prepare(30);
        // Fast sets the speed to 2, which makes an untouched speed after Stop distinguishable from
        // a reset to 1.
        w.LookAt("FilmControlFast").StepSeconds(3.1f).LookAway().Step();
        w.LookAt("FilmControlStop").StepSeconds(3.1f).LookAway().Step();

        Assert.True(w.Shown("TipBoard"));
        Assert.False(w.Shown("FilmScreen"));
        Assert.Equal(2, p.PlaybackSpeed);

        // The second half needs a new theatre, because the first has already moved on to the vote.
        using var again = Theatre();
        var q = Player(again);
        q.Prepare(30);
        again.LookAt("FilmControlFaster").StepSeconds(3.1f).LookAway().Step();
        q.End();
        again.Step(2);
        Assert.True(again.Shown("TipBoard"));
        Assert.Equal(1, q.PlaybackSpeed);
    }

    [Fact]
    public void A_player_that_cannot_change_speed_ignores_the_controls()
    {
        using var w = Theatre();
        var p = Player(w);
        p.Prepare(30);
        // With this off even Stop does nothing, although it changes no speed itself: the screen
        // stays and the vote does not open.
        p.CanSetPlaybackSpeed = false;
        w.LookAt("FilmControlStop").StepSeconds(3.1f).LookAway().Step();
        w.LookAt("FilmControlFast").StepSeconds(3.1f).LookAway().Step();

        Assert.True(w.Shown("FilmScreen"));
        Assert.Equal(1, p.PlaybackSpeed);
    }

    /// <summary>
    /// An unknown link and a missing one are different cases: the first shows a message, the second
    /// offers the choice of films. In neither does a player receive a film.
    /// </summary>
    [Theory]
    [InlineData("https://video.example/watch?v=unknown", true)]
    [InlineData("", false)]
    public void A_link_the_catalogue_does_not_know_says_the_film_is_not_available_and_no_link_offers_the_films(string link, bool unknown)
    {
        using var w = TestWorld.WithAppScenes();
        // Opens the film section directly, without passing a signpost and its balance check.
        w.Prefs.SetString("nextscene", "film");
        w.Prefs.SetString("VideoUrl", link);
        w.Load("everything").Step(3);

        Assert.Equal(unknown, w.Shown("FilmMessage"));
        Assert.Equal(unknown ? LinkPlayer.NotAvailable : "", w.Text("FilmMessageText"));
        Assert.Equal(!unknown, w.Shown("TheatreChoice"));
        if (!unknown) Assert.Equal("", w.Text("FilmTimeText"));
        Assert.DoesNotContain(w.Video.Players, p => p.Url is not null);
    }

    [Fact]
    public void Stream360_plays_the_chosen_film_and_its_end_leads_back_to_the_world()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetString("VideoUrl", "https://films.selvaren.app/outcome/smoking-bad");
        w.Load("stream360").Step();
        var p = Player(w);
        Assert.EndsWith("smoking-bad.mp4", p.Url);
        Assert.Equal(1024, p.Layout.Width);

        p.Prepare(10);
        p.End();
        w.Step(2);
        Assert.Equal("everything", w.SceneName);
    }

    /// <summary>
    /// The film behind the link decides the display: a 360 film shows the sphere and hides both the
    /// room and the flat picture, a flat film the reverse.
    /// </summary>
    [Theory]
    [InlineData("https://films.selvaren.app/theatre/breathing-easy", false)]
    [InlineData("https://films.selvaren.app/outcome/smoking-bad", true)]
    [InlineData("https://films.selvaren.app/alcohol/high-risk", true)]
    public void The_film_section_shows_a_flat_film_on_its_screen_and_a_360_film_on_the_sphere(string link, bool surround)
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetString("nextscene", "film");
        w.Prefs.SetString("VideoUrl", link);
        w.Load("everything").Step(2);

        Assert.NotNull(w.Video.Playing);
        Assert.Equal(surround, w.Shown("FilmSphere"));
        Assert.Equal(!surround, w.Shown("TheatreRoom"));
        Assert.Equal(!surround, w.Shown("FilmScreenPicture"));
    }

    [Fact]
    public void Back_to_the_square_stops_the_film_and_a_new_visit_plays_it_again()
    {
        using var w = Theatre();
        var p = Player(w);
        p.Prepare(30);
        // The player may have been stopped before this point, so only a rise in the count proves
        // that going back stopped the film.
        var stops = p.Stops;

        // This look lasts 5.1 seconds, longer than the 3.1 used on the signposts and controls.
        w.LookAt("FilmBack").StepSeconds(5.1f).LookAway().Step();
        Assert.False(w.Shown("FilmScreen"));
        Assert.True(p.Stops > stops, "the film went on playing behind the square");

        // The count is taken from the same player before the second visit, which must add exactly
        // one play.
        var played = p.Played.Count;
        w.LookAt("FilmSignpost1").StepSeconds(3.1f).LookAway().Step();
        Assert.True(w.Shown("FilmScreen"));
        Assert.Equal(played + 1, p.Played.Count);
    }

    [Fact]
    public void The_films_play_at_the_voice_volume_of_the_profile_and_follow_a_change()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("SkipLearningScreenInt", 1);
        w.Prefs.SetInt("pluvosBalance", 500);
        w.Load("profile").Step();
        // The slider is moved in the profile scene, so its value has to outlast the change of
        // scene to reach the film.
        w.Get<Slider>("VoiceVolume").Value = 0.4f;
        w.Load("everything").Step();
        w.LookAt("FilmSignpost1").StepSeconds(3.1f).LookAway().Step();

        var p = Player(w);
        Assert.Equal(0.4f, p.Volume);
        // No step follows the change, so the player's volume must follow the voice level at once.
        // The music level after it must leave the volume alone.
        w.Platform.Audio.Levels[Selvaren.Platform.AudioChannel.Voice] = 0.7f;
        Assert.Equal(0.7f, p.Volume);
        w.Platform.Audio.Levels[Selvaren.Platform.AudioChannel.Music] = 0.1f;
        Assert.Equal(0.7f, p.Volume);
    }
}
