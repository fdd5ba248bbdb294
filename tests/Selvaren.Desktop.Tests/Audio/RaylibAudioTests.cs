/*
 * Checks sound loading and playback both on machines with an audio device and on those without.
 * RaylibAudio.TryCreate supplies the device, and its runtime type tells the tests which case they
 * are in. The last test measures what reaches the sound server through SinkMonitor.
 */
using Selvaren.Desktop.Audio;
using Selvaren.Desktop.Tests.Window;
using Selvaren.Platform;

namespace Selvaren.Desktop.Tests.Audio;

/// <summary>
/// xUnit does not run tests of one collection in parallel, so these take turns with the others in
/// the window collection.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibAudioTests
{
    // With or without a sound card the source keeps the play state the sign gives it.
    [Fact]
    public void The_bundled_chime_plays_and_pauses_with_or_without_a_device()
    {
        var device = RaylibAudio.TryCreate();
        try
        {
            var chime = device.Load("sounds/chime.wav");
            // Real device and real sound go together: a RaylibSound without a RaylibAudio, or the
            // reverse, fails here.
            Assert.Equal(device is RaylibAudio, chime is RaylibSound);
            chime.Play();
            Assert.True(chime.IsPlaying);
            chime.Pause();
            Assert.False(chime.IsPlaying);
            chime.Play();
            Assert.True(chime.IsPlaying);
        }
        finally
        {
            (device as IDisposable)?.Dispose();
        }
    }

    [Theory]
    [InlineData("sounds/missing.wav")]
    [InlineData("../scenes/start.scene")]     // outside the assets folder
    [InlineData("fonts/DejaVuSans.ttf")]      // there, but not a sound
    [InlineData("/no/such/file.wav")]
    public void A_sound_that_cannot_load_stays_silent_instead_of_failing(string path)
    {
        var log = new MemoryLog();
        var device = RaylibAudio.TryCreate(log);
        try
        {
            var source = device.Load(path);
            source.Play();
            Assert.IsNotType<RaylibSound>(source);
            // A log line naming the path is demanded only when a real device was there to try the
            // load.
            if (device is RaylibAudio) Assert.Contains(log.Lines, l => l.Contains(path, StringComparison.Ordinal));
        }
        finally
        {
            (device as IDisposable)?.Dispose();
        }
    }

    // scripts/test.sh starts a private sound server with a null sink; its monitor hears what raylib plays.
    [SoundServerFact]
    public void With_a_sound_server_the_chime_takes_the_real_raylib_path_and_reaches_the_speaker()
    {
        var device = RaylibAudio.TryCreate();
        try
        {
            Assert.IsType<RaylibAudio>(device);
            var chime = Assert.IsType<RaylibSound>(device.Load("sounds/chime.wav"));

            // The silent baseline is recorded first. In the second call Play is the tick, so the
            // chime starts while the recorder is already running and its beginning is not missed.
            var quiet = SinkMonitor.Peak(TimeSpan.FromMilliseconds(500), () => { });
            var heard = SinkMonitor.Peak(TimeSpan.FromMilliseconds(500), chime.Play);

            Assert.True(quiet < 200, $"the sink should be silent before the chime, peak {quiet}");
            Assert.True(heard > 2000, $"the chime should reach the sink, peak {heard}");
        }
        finally
        {
            (device as IDisposable)?.Dispose();
        }
    }
}
