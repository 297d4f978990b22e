/*
 * Checks the buffer size a player chooses and the period measured from the output. SettingsRig
 * opens the settings screen over a ScriptedAudioOutput at 48000 Hz, so 240 frames read as 5.0 ms.
 * The choice goes to PlayerSettings and is read back after a relaunch.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.Settings;

/// <summary>The sound output rows: the buffer kept for the next start, and the period measured from the running output.</summary>
public sealed class AudioBufferTests
{
    [Fact]
    public void TheBufferStepsThroughItsSizesIsKeptForTheNextStartAndTheMeasuredPeriodShowsWhenItEnds()
    {
        var rig = new SettingsRig();
        Assert.Equal(1, rig.AudioOutput.MeasureRequests);
        Assert.Equal("5.0 ms", rig.Row("AudioBuffer").Value.Shown);
        Assert.Equal(rig.Texts.Get(AudioBufferSettings.KEY_BUFFER_NOTE), rig.Note("AudioBuffer"));
        Assert.Equal(rig.Texts.Get(AudioBufferSettings.KEY_MEASURING), rig.Note("AudioMeasured"));

        // The output is polled as the host steps: 5.33 shows as 5.3, and the measuring note goes
        // away.
        rig.AudioOutput.MeasuredPeriodMilliseconds = 5.33;
        rig.AudioOutput.ReportedLatencyMilliseconds = 10.7;
        rig.Host.Step();
        rig.Host.Step();
        Assert.Equal("5.3 ms / 10.7 ms", rig.Row("AudioMeasured").Value.Shown);
        Assert.Null(rig.Note("AudioMeasured"));

        Assert.Equal(PressOutcome.Pressed, rig.Press("AudioBufferUp"));
        Assert.Equal("10.0 ms", rig.Row("AudioBuffer").Value.Shown);
        Assert.Equal(rig.Texts.Get(AudioBufferSettings.KEY_NEXT_START), rig.Note("AudioBuffer"));
        // One step from 10.0 ms reaches 20.0 ms, so the other four prove that stepping stops at
        // the largest size.
        for (var i = 0; i < 5; i++)
        {
            rig.Screen.AudioBuffer!.Step(1);
        }

        rig.Host.Step();
        Assert.Equal("20.0 ms", rig.Row("AudioBuffer").Value.Shown);
        for (var i = 0; i < 5; i++)
        {
            rig.Screen.AudioBuffer!.Step(-1);
        }

        rig.Host.Step();
        Assert.Equal("2.5 ms", rig.Row("AudioBuffer").Value.Shown);

        using var again = rig.Relaunch();
        Assert.Equal(120, new PlayerSettings(again.Host.Preferences).AudioPeriodFrames);
        // The relaunched rig has a fresh output at the default period. Setting 120 makes it match
        // the stored choice, and Step(0) refreshes the row without moving it.
        again.AudioOutput.PeriodFrames = 120;
        again.Screen.AudioBuffer!.Step(0);
        again.Host.Step();
        Assert.Equal(again.Texts.Get(AudioBufferSettings.KEY_BUFFER_NOTE), again.Note("AudioBuffer"));
    }

    [Theory]
    [InlineData(240, 240)]
    [InlineData(960, 960)]
    [InlineData(100, 240)]
    [InlineData(-1, 240)]
    public void OnlyABufferOnOfferIsUsed(int stored, int used)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PlayerSettings.KEY_AUDIO_PERIOD, stored);
        Assert.Equal(used, new PlayerSettings(prefs).AudioPeriodFrames);
    }
}
