/*
 * Loads the stored settings into the panel's controls and writes each later change back to the
 * store. Start fills whichever controls are present; after that the change and toggle handlers end
 * in SetPref, which picks the store call from the value's type. A volume change also goes to the
 * live audio levels, and StoredVolumes sets those same levels from the store without needing a
 * panel.
 */
using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.World;

/// <summary>
/// The numbers are what the store holds and what Start compares against, so renumbering would
/// change the meaning of saved choices.
/// </summary>
public enum Difficulty { Fast = 0, Faster = 1, Fastest = 2 }

/// <summary>
/// The settings panel: three volumes, two switches and a difficulty. Each change is stored at once,
/// and the volumes set the app's real sound levels.
/// </summary>
public sealed class SettingsManager : Component
{
    public const string MUSIC_VOLUME_PREF = PrefKeys.Float.MusicVolume;
    public const string SFX_VOLUME_PREF = PrefKeys.Float.SoundVolume;
    public const string VO_VOLUME_PREF = PrefKeys.Float.VoiceVolume;
    public const string TIPS_PREF = PrefKeys.Int.Tips;
    public const string BLOOM_PREF = PrefKeys.Int.Bloom;
    public const string DIFFICULTY_PREF = PrefKeys.Int.Difficulty;

    public Slider? volumeSliderMusic, volumeSliderSound, volumeSliderVoice;
    public Toggle? enableTips, enableBloom;
    public Toggle? fastDifficulty, fasterDifficulty, fastestDifficulty;

    public Difficulty currentDifficulty { get; private set; }

    public override void Start()
    {
        currentDifficulty = (Difficulty)Prefs.GetInt(DIFFICULTY_PREF, 0);
        var level = (int)currentDifficulty;
        // One number drives all three toggles, so at most one is on; a stored value outside 0 to 2
        // turns them all off.
        if (fastDifficulty is not null) fastDifficulty.IsOn = level == 0;
        if (fasterDifficulty is not null) fasterDifficulty.IsOn = level == 1;
        if (fastestDifficulty is not null) fastestDifficulty.IsOn = level == 2;
        if (volumeSliderMusic is not null) volumeSliderMusic.Value = Prefs.GetFloat(MUSIC_VOLUME_PREF, 1);
        if (volumeSliderSound is not null) volumeSliderSound.Value = Prefs.GetFloat(SFX_VOLUME_PREF, 1);
        if (volumeSliderVoice is not null) volumeSliderVoice.Value = Prefs.GetFloat(VO_VOLUME_PREF, 1);
        if (enableTips is not null) enableTips.IsOn = GetBoolPref(TIPS_PREF, true);
        if (enableBloom is not null) enableBloom.IsOn = GetBoolPref(BLOOM_PREF, true);
        // The levels come from the store, not from the sliders, so they are set even when a slider
        // is missing.
        StoredVolumes.Apply(Prefs, Platform.Audio.Levels);
    }

    public void OnChangeMusicVolume(float value) => SetVolume(MUSIC_VOLUME_PREF, AudioChannel.Music, value);
    public void OnChangeSoundVolume(float value) => SetVolume(SFX_VOLUME_PREF, AudioChannel.Sound, value);
    public void OnChangeVoiceVolume(float value) => SetVolume(VO_VOLUME_PREF, AudioChannel.Voice, value);

    public void OnToggleTips(bool state) => SetPref(TIPS_PREF, state);
    public void OnToggleBloom(bool state) => SetPref(BLOOM_PREF, state);

    public void OnToggleFastDifficulty(bool state)
    {
        // Only the toggle that turns on stores anything. Going from Fast to Faster writes 1 once,
        // whichever of the two handlers runs first.
        if (state) SetDifficulty(Difficulty.Fast);
    }

    public void OnToggleFasterDifficulty(bool state)
    {
        if (state) SetDifficulty(Difficulty.Faster);
    }

    public void OnToggleFastestDifficulty(bool state)
    {
        if (state) SetDifficulty(Difficulty.Fastest);
    }

    public void SetDifficulty(Difficulty difficulty)
    {
        currentDifficulty = difficulty;
        SetPref(DIFFICULTY_PREF, (int)difficulty);
    }

    private void SetVolume(string key, AudioChannel channel, float value)
    {
        SetPref(key, value);
        Platform.Audio.Levels[channel] = value;
    }

    /// <summary>
    /// Switches are kept as integers: the default becomes 1 or 0, and any stored number but 0 reads
    /// as true.
    /// </summary>
    public bool GetBoolPref(string key, bool defaultValue) => Prefs.GetInt(key, defaultValue ? 1 : 0) != 0;

    /// <summary>
    /// The boxed type must match a case exactly; null or another type, such as a double, stores
    /// nothing. A boxed enum does not match int, which is why SetDifficulty casts first.
    /// </summary>
    public void SetPref(string key, object value)
    {
        switch (value)
        {
            case float f: Prefs.SetFloat(key, f); break;
            case int i: Prefs.SetInt(key, i); break;
            case string s: Prefs.SetString(key, s); break;
            case bool b: Prefs.SetInt(key, b ? 1 : 0); break;
        }
    }
}

/// <summary>The stored volumes, applied to the sound levels when the app starts and when the panel opens.</summary>
public static class StoredVolumes
{
    /// <summary>
    /// A volume that was never stored plays at 1, the same default the sliders show.
    /// </summary>
    public static void Apply(IPreferences prefs, AudioLevels levels)
    {
        levels[AudioChannel.Music] = prefs.GetFloat(SettingsManager.MUSIC_VOLUME_PREF, 1);
        levels[AudioChannel.Sound] = prefs.GetFloat(SettingsManager.SFX_VOLUME_PREF, 1);
        levels[AudioChannel.Voice] = prefs.GetFloat(SettingsManager.VO_VOLUME_PREF, 1);
    }
}
