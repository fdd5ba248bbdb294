/*
 * Changes sliders and toggles on the profile screen and checks the stored preferences, the audio
 * levels and the time a look takes. Tests that need a stored value write it before Load, so the
 * screen starts from it. Two tests go on to the "everything" scene to show that a setting works
 * outside the profile.
 */
using Selvaren.App.Core;
using Selvaren.App.World;
using Selvaren.Engine;
using Selvaren.Platform;
using Selvaren.Testing;

namespace Selvaren.App.Tests.World.Settings;

/// <summary>The profile's settings on the real profile screen: stored at once, and the volumes heard.</summary>
public class SettingsTests
{
    private static bool On(TestWorld w, string toggle) => w.Get<Toggle>(toggle).IsOn;

    [Fact]
    public void A_fresh_install_shows_full_volumes_both_switches_on_and_the_fast_pace()
    {
        using var w = TestWorld.WithAppScenes().Load("profile").Step();
        Assert.All(new[] { "MusicVolume", "SoundVolume", "VoiceVolume" }, s => Assert.Equal(1f, w.Get<Slider>(s).Value));
        Assert.True(On(w, "TipsSwitch") && On(w, "BloomSwitch"));
        // The order is fast, faster, fastest; with nothing stored, only the first is on.
        Assert.Equal([true, false, false], new[] { On(w, "FastDifficulty"), On(w, "FasterDifficulty"), On(w, "FastestDifficulty") });
    }

    [Fact]
    public void Choosing_another_pace_stores_it_and_turns_the_others_off()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("difficulty", 1);
        w.Load("profile").Step();
        Assert.True(On(w, "FasterDifficulty"));
        w.SetToggle("FastestDifficulty", true);
        Assert.Equal(2, w.Prefs.GetInt("difficulty"));
        Assert.False(On(w, "FasterDifficulty"));
        Assert.Equal(Difficulty.Fastest, w.Find<SettingsManager>().currentDifficulty);
    }

    [Fact]
    public void A_stored_pace_out_of_range_selects_none()
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("difficulty", 5);
        w.Load("profile").Step();
        Assert.False(On(w, "FastDifficulty") || On(w, "FasterDifficulty") || On(w, "FastestDifficulty"));
        // Showing the screen must not overwrite the stored 5, even though no toggle matches it.
        Assert.Equal(5, w.Prefs.GetInt("difficulty"));
    }

    [Fact]
    public void The_volumes_set_the_sound_levels_and_are_kept_for_the_next_run()
    {
        // Both runs share this folder, which is how the second finds the levels of the first. The
        // inner using block closes the first world before the second opens, and the second is
        // disposed before finally deletes the folder.
        var data = Directory.CreateTempSubdirectory("selvaren-volume-").FullName;
        try
        {
            using (var w = TestWorld.WithAppScenes(data).Load("profile").Step())
            {
                w.Get<Slider>("MusicVolume").Value = 0.25f;
                w.Get<Slider>("VoiceVolume").Value = 0f;
                w.SetToggle("TipsSwitch", false);
                Assert.Equal(0.25f, w.Platform.Audio.Levels[AudioChannel.Music]);
                Assert.Equal(0f, w.Platform.Audio.Levels[AudioChannel.Voice]);
                // SoundVolume was not moved, so its level stays at 1 while the other two change.
                Assert.Equal(1f, w.Platform.Audio.Levels[AudioChannel.Sound]);
                Assert.Equal(0, w.Prefs.GetInt("tips"));
            }
            // A new run hears the stored levels before anyone opens the profile.
            using var again = TestWorld.WithAppScenes(data).Load("everything").Step();
            Assert.Equal(0.25f, again.Platform.Audio.Levels[AudioChannel.Music]);
            Assert.Equal(0f, again.Platform.Audio.Levels[AudioChannel.Voice]);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The time is 3 seconds divided by the speed kept: 3 / 2 = 1.5 and 3 / 0.5 = 6. A slider at
    /// 1.1 is kept as 1, so the look still takes 3.
    /// </summary>
    [Theory]
    // slider position, speed kept, seconds a 3-second sign then takes
    [InlineData(2f, 2f, 1.5f)]
    [InlineData(0.5f, 0.5f, 6f)]
    [InlineData(1.1f, 1f, 3f)]
    public void The_dwell_speed_changes_how_long_a_look_takes(float slider, float kept, float seconds)
    {
        using var w = TestWorld.WithAppScenes();
        w.Prefs.SetInt("SkipLearningScreenInt", 1);
        w.Load("profile").Step();
        w.Get<Slider>("DwellSpeed").Value = slider;
        Assert.Equal(kept, w.Prefs.GetFloat(PrefKeys.Float.DwellSpeed));
        // The slider stands where the label says.
        Assert.Equal(kept, w.Get<Slider>("DwellSpeed").Value);
        Assert.StartsWith($"Selecting by looking: {kept.ToString(System.Globalization.CultureInfo.InvariantCulture)}× speed", w.Text("DwellLabel"));
        w.Load("everything").Step();
        // The look is checked 0.1 seconds before it is due and again 0.1 seconds after, which
        // leaves room for whole frames. At speed 2 that means 1.4 and 1.6 seconds.
        w.LookAt("SignVehicles").StepSeconds(seconds - 0.1f);
        Assert.NotEqual("VehiclesView", w.Object("Player").Transform.Parent?.Object.Name);
        w.StepSeconds(0.2f);
        Assert.Equal("VehiclesView", w.Object("Player").Transform.Parent?.Object.Name);
    }
}
