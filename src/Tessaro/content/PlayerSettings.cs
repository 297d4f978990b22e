using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The choices the player makes on the settings screen, kept in the preferences so they outlast a restart. Each
/// setter stores and saves at once: a crash right after a change keeps it. Whoever applies a choice reads it here.
/// </summary>
public sealed class PlayerSettings
{
    public const string KEY_ANALYTICS = "settingsAnalytics";
    public const string KEY_ADVERTS = "settingsAdverts";
    public const string KEY_MASTER_VOLUME = "settingsMasterVolume";
    public const string KEY_PIANO_VOLUME = "settingsPianoVolume";

    public const string KEY_VISUAL_OFFSET = "settingsVisualOffsetMs";
    public const string KEY_REDUCED_MOTION = "settingsReducedMotion";
    public const string KEY_WINDOW_MODE = "settingsWindowMode";
    public const string KEY_AUDIO_PERIOD = "settingsAudioPeriodFrames";

    /// <summary>The sound output's buffer sizes on offer, in frames per mixing period (at 48 kHz: 2.5 to 20 ms).</summary>
    public static readonly IReadOnlyList<int> AudioPeriods = [120, 240, 480, 960];
    public const int DEFAULT_AUDIO_PERIOD = 240;
    public const string KEY_WINDOW_SCALE = "settingsWindowScale";

    /// <summary>The window's size as a share of the game's 540 by 960, in percent.</summary>
    public const int MIN_SCALE = 50;
    public const int MAX_SCALE = 200;
    public const int DEFAULT_SCALE = 100;

    /// <summary>The visual offset's reach either way, in milliseconds.</summary>
    public const int MAX_VISUAL_OFFSET_MS = 250;

    /// <summary>Volumes are whole percents, stepped by ten on the screen.</summary>
    public const int MAX_PERCENT = 100;

    private readonly IPreferences preferences;

    public PlayerSettings(IPreferences preferences) => this.preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));

    public IPreferences Preferences => preferences;

    /// <summary>Whether the player lets the game write its analytics; on until turned off.</summary>
    public bool AnalyticsOn
    {
        get => GetBool(KEY_ANALYTICS, true);
        set => SetBool(KEY_ANALYTICS, value);
    }

    /// <summary>Whether the player lets adverts show; on until turned off.</summary>
    public bool AdvertsOn
    {
        get => GetBool(KEY_ADVERTS, true);
        set => SetBool(KEY_ADVERTS, value);
    }

    /// <summary>The volume of everything, 0 to 100 %.</summary>
    public int MasterVolume
    {
        get => GetInt(KEY_MASTER_VOLUME, MAX_PERCENT, 0, MAX_PERCENT);
        set => SetInt(KEY_MASTER_VOLUME, Math.Clamp(value, 0, MAX_PERCENT));
    }

    /// <summary>The volume of the piano of a run, 0 to 100 %, under the master volume.</summary>
    public int PianoVolume
    {
        get => GetInt(KEY_PIANO_VOLUME, MAX_PERCENT, 0, MAX_PERCENT);
        set => SetInt(KEY_PIANO_VOLUME, Math.Clamp(value, 0, MAX_PERCENT));
    }

    /// <summary>How much later (positive) or earlier the run draws its tiles than where they are played, in ms.</summary>
    public int VisualOffsetMs
    {
        get => GetInt(KEY_VISUAL_OFFSET, 0, -MAX_VISUAL_OFFSET_MS, MAX_VISUAL_OFFSET_MS);
        set => SetInt(KEY_VISUAL_OFFSET, Math.Clamp(value, -MAX_VISUAL_OFFSET_MS, MAX_VISUAL_OFFSET_MS));
    }

    /// <summary>Nothing flashes or pulses and no particles fly; off until turned on.</summary>
    public bool ReducedMotion
    {
        get => GetBool(KEY_REDUCED_MOTION, false);
        set => SetBool(KEY_REDUCED_MOTION, value);
    }

    /// <summary>Frames per mixing period for the sound output, one of <see cref="AudioPeriods"/>; used from the next start.</summary>
    public int AudioPeriodFrames
    {
        get
        {
            var v = preferences.GetInt(KEY_AUDIO_PERIOD, DEFAULT_AUDIO_PERIOD);
            return AudioPeriods.Contains(v) ? v : DEFAULT_AUDIO_PERIOD;
        }

        set => SetInt(KEY_AUDIO_PERIOD, AudioPeriods.Contains(value) ? value : DEFAULT_AUDIO_PERIOD);
    }

    public WindowMode WindowMode
    {
        get => (WindowMode)GetInt(KEY_WINDOW_MODE, (int)WindowMode.Window, (int)WindowMode.Window, (int)WindowMode.Fullscreen);
        set => SetInt(KEY_WINDOW_MODE, Enum.IsDefined(value) ? (int)value : (int)WindowMode.Window);
    }

    public int WindowScale
    {
        get => GetInt(KEY_WINDOW_SCALE, DEFAULT_SCALE, MIN_SCALE, MAX_SCALE);
        set => SetInt(KEY_WINDOW_SCALE, Math.Clamp(value, MIN_SCALE, MAX_SCALE));
    }

    // Anything but 0 or 1 was not written by the game: the default stands.
    internal bool GetBool(string key, bool fallback) => preferences.GetInt(key, fallback ? 1 : 0) switch
    {
        0 => false,
        1 => true,
        _ => fallback,
    };

    internal void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    internal void SetInt(string key, int value)
    {
        preferences.SetInt(key, value);
        preferences.Save();
    }

    internal int GetInt(string key, int fallback, int min, int max)
    {
        var v = preferences.GetInt(key, fallback);
        return v < min || v > max ? fallback : v;
    }
}
