/*
 * Tests the master and piano volumes from the button to the sound: the screen test presses the
 * steps and compares both the shown percent and the volume of the notes the headless audio
 * records, before and after Relaunch. The theory leaves the screen out and runs VolumeSettings
 * alone on a stored value. AudioManager.Instance is static and carries the master volume as a
 * fraction, 0.7 for 70 %, so both tests read it there.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.Settings;

/// <summary>The two volumes: stepped on the screen, heard at once on the right sounds, kept across a restart.</summary>
public sealed class VolumeTests
{
    [Fact]
    public void TheVolumesStepByTenAreHeardAtOnceAndOutlastARestart()
    {
        var rig = new SettingsRig();
        Assert.Equal("100 %", rig.Row("MasterVolume").Value.Shown);
        Assert.Equal(PressOutcome.Pressed, rig.Press("MasterVolumeUp"));
        Assert.Equal("100 %", rig.Row("MasterVolume").Value.Shown);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(PressOutcome.Pressed, rig.Press("MasterVolumeDown"));
        }

        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(PressOutcome.Pressed, rig.Press("PianoVolumeDown"));
        }

        rig.Host.Step();
        Assert.Equal(("70 %", "50 %"), (rig.Row("MasterVolume").Value.Shown, rig.Row("PianoVolume").Value.Shown));
        AssertHeard(rig, master: 0.7f, piano: 0.5f);

        using var again = rig.Relaunch();
        Assert.Equal(("70 %", "50 %"), (again.Row("MasterVolume").Value.Shown, again.Row("PianoVolume").Value.Shown));
        AssertHeard(again, master: 0.7f, piano: 0.5f);

        // Twelve steps down from 70 reach 0 after seven; the other five must leave it there.
        for (var i = 0; i < 12; i++)
        {
            again.Screen.Volumes.StepMaster(-1);
        }

        Assert.Equal(0f, AudioManager.Instance.MasterVolume);
        Assert.Equal("0 %", again.Row("MasterVolume").Value.Shown);
    }

    [Theory]
    [InlineData(75, 1, 80)]
    [InlineData(75, -1, 70)]
    [InlineData(0, -1, 0)]
    [InlineData(100, 1, 100)]
    [InlineData(-40, 1, 100)] // not a stored percent: the default stands
    [InlineData(250, -1, 90)]
    public void AStepGoesToTheNextTenInItsDirection(int stored, int direction, int expected)
    {
        using var host = new HeadlessHost();
        host.Preferences.SetInt(PlayerSettings.KEY_MASTER_VOLUME, stored);
        var choices = new PlayerSettings(host.Preferences);
        var changes = 0;
        new VolumeSettings(choices, () => changes++).StepMaster(direction);
        // The callback is expected once per step even where the percent cannot move, as with 0
        // down or 100 up.
        Assert.Equal((expected, 1), (choices.MasterVolume, changes));
        Assert.Equal(expected / 100f, AudioManager.Instance.MasterVolume);
    }

    // The menus' song follows the master volume only; a run's piano follows both.
    private static void AssertHeard(SettingsRig rig, float master, float piano)
    {
        var game = AudioManager.Instance.m_Volume;
        rig.Host.Audio.Starts.Clear();
        rig.Host.RunFor(3);
        Assert.NotEmpty(rig.Host.Audio.Starts);
        Assert.All(rig.Host.Audio.Starts, s => Assert.Equal(game * master, s.Volume, 4));

        rig.Host.Audio.Starts.Clear();
        // The song is held back so that its notes do not mix with the two piano calls below.
        MidiPlayer.Instance.ShouldPlay = false;
        MidiPlayer.Instance.PlayPianoNote(60, 1f);
        MidiPlayer.Instance.PlayPianoNotes([new NoteData { nodeID = 64, volume = 0.5f }], 1f, true, 0f);
        // With 0.7 and 0.5 the first note is game * 0.35 and the second, with its own volume of
        // 0.5, game * 0.175.
        Assert.Equal([game * master * piano, 0.5f * game * master * piano], rig.Host.Audio.Starts.Select(s => s.Volume), new FloatNear());
        MidiPlayer.Instance.ShouldPlay = true;
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
