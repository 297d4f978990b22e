using System.Globalization;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The settings' volumes: everything, and the piano of a run under it, each stepped by ten percent, kept in the
/// preferences and heard at once. <see cref="ApplyStored"/> puts the kept ones into the sound at start-up.
/// </summary>
public sealed class VolumeSettings(PlayerSettings choices, Action changed)
{
    public const int STEP = 10;
    public const string KEY_MASTER = "settings_volume_master";
    public const string KEY_PIANO = "settings_volume_piano";
    public const string KEY_PIANO_NOTE = "settings_volume_piano_note";

    /// <summary>The kept volumes into the sound, as the game starts.</summary>
    public static void ApplyStored(PlayerSettings choices, AudioManager audio)
    {
        ArgumentNullException.ThrowIfNull(choices);
        ArgumentNullException.ThrowIfNull(audio);
        audio.MasterVolume = choices.MasterVolume / 100f;
        audio.PianoVolume = choices.PianoVolume / 100f;
    }

    public void StepMaster(int direction)
    {
        choices.MasterVolume = Stepped(choices.MasterVolume, direction);
        Apply();
    }

    public void StepPiano(int direction)
    {
        choices.PianoVolume = Stepped(choices.PianoVolume, direction);
        Apply();
    }

    public IEnumerable<SettingItem> Items()
    {
        yield return new SettingItem("MasterVolume", SettingKind.Stepper, KEY_MASTER)
        {
            Value = () => Percent(choices.MasterVolume),
            Step = StepMaster,
        };
        yield return new SettingItem("PianoVolume", SettingKind.Stepper, KEY_PIANO)
        {
            Value = () => Percent(choices.PianoVolume),
            Step = StepPiano,
            NoteKey = static () => KEY_PIANO_NOTE,
        };
    }

    public static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + " %";

    // A stored value between the steps moves to the next step in the direction pressed.
    private static int Stepped(int value, int direction)
    {
        var step = Math.Sign(direction) * STEP;
        var next = step > 0 ? ((value / STEP) + 1) * STEP : ((value + STEP - 1) / STEP - 1) * STEP;
        return Math.Clamp(step == 0 ? value : next, 0, PlayerSettings.MAX_PERCENT);
    }

    private void Apply()
    {
        ApplyStored(choices, AudioManager.Instance);
        changed();
    }
}
