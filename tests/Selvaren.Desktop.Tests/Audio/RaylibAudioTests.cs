using Selvaren.Desktop.Audio;
using Selvaren.Desktop.Tests.Window;
using Selvaren.Platform;

namespace Selvaren.Desktop.Tests.Audio;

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
            if (device is RaylibAudio) Assert.Contains(log.Lines, l => l.Contains(path, StringComparison.Ordinal));
        }
        finally
        {
            (device as IDisposable)?.Dispose();
        }
    }
}
