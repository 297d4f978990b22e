/*
 * Drives the settings screen as a player would and checks what comes out: each test builds a
 * SettingsRig, presses rows by name or lets game time run, then reads the rows, the logged events,
 * the drawn frame or the number of notes played. The sound state itself is read from the static
 * AudioManager.Instance and MidiPlayer.Instance, so the rig has to exist before they are looked
 * at. Screens open and close over several frames, which is why the navigation test waits on the
 * stack before it asserts.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.Settings;

/// <summary>The sound switch and the menus' song: off reports the mute and silences the song, on brings it back, a restart always plays it.</summary>
public sealed class SettingsSoundTests
{
    [Fact]
    public void TheSwitchReportsTheMuteStateStopsAndResumesTheSongAndARelaunchPlaysItWhateverItShowed()
    {
        var rig = new SettingsRig();
        Assert.True(rig.Row("SoundSwitch").Switch.IsOn);
        Assert.True(rig.NotesPlayedOver(3) > 0, "the menus' song plays");

        Assert.Equal(PressOutcome.Pressed, rig.Press("SoundSwitch"));
        Assert.True(AudioManager.Instance.MuteSFX);
        Assert.False(rig.Row("SoundSwitch").Switch.IsOn);
        Assert.Contains(rig.LoggedEvents(), e => e.Contains("\"Mute sound: True\"", StringComparison.Ordinal));
        // Five seconds is longer than the three that were enough to hear notes above, so a count
        // of zero points to the mute and not to a short gap in the song.
        Assert.Equal(0, rig.NotesPlayedOver(5));

        Assert.Equal(PressOutcome.Pressed, rig.Press("SoundSwitch"));
        Assert.False(AudioManager.Instance.MuteSFX);
        Assert.Contains(rig.LoggedEvents(), e => e.Contains("\"Mute sound: False\"", StringComparison.Ordinal));
        Assert.True(rig.NotesPlayedOver(3) > 0, "the song plays again");

        // Off when the game closes: the next start plays the song and shows the switch on.
        Assert.Equal(PressOutcome.Pressed, rig.Press("SoundSwitch"));
        using var again = rig.Relaunch();
        Assert.False(AudioManager.Instance.MuteSFX);
        Assert.True(again.Row("SoundSwitch").Switch.IsOn);
        Assert.True(again.NotesPlayedOver(3) > 0, "the song plays after a restart");
    }

    [Fact]
    public void TheSongLoopsInItsOwnTimeAndIsSilentOnTheGameScreen()
    {
        using var rig = new SettingsRig();
        var piano = MidiPlayer.Instance;
        var chords = piano.ChordTimes.Count;
        // An index that could hold just one value would prove nothing about a round, so the song
        // needs at least two chords.
        Assert.True(chords > 1);

        // One round of the song and its rest brings the first chord round again.
        var round = piano.ChordTimes[^1] + BackgroundSongPlayer.LOOP_REST_SECONDS;
        var start = piano.NextChord;
        rig.Host.RunFor(round);
        Assert.Equal(start, piano.NextChord);

        // Stopping the player directly, without the switch, must silence it too, and Play has to
        // undo ShouldPlay = false by itself.
        piano.ShouldPlay = false;
        Assert.Equal(0, rig.NotesPlayedOver(3));
        piano.Play();
        Assert.True(rig.NotesPlayedOver(3) > 0);
    }

    [Fact]
    public void TheScreenSlidesInAndOutAsTheLastTabTheBackKeyAsksToQuitAndTheLanguageOpensItsPopup()
    {
        using var rig = new SettingsRig();
        var screen = rig.Screen;
        Assert.Equal(TabSlide.SHOW_TO_LEFT, screen.anmController.LastTrigger);
        Assert.False(screen.isFirstStart);

        Assert.True(rig.Row("LanguageButton").Button.Interactable);
        Assert.Equal(PressOutcome.Pressed, rig.Press("LanguageButton"));
        Assert.True(rig.Driver.WaitForTop(SettingsRig.LanguagePopup));
        Assert.Contains(rig.LoggedEvents(), e => e.Contains("\"ChooseLanguage\"", StringComparison.Ordinal));
        Assert.True(rig.Driver.Close());

        Assert.True(rig.Driver.Back());
        Assert.True(rig.Driver.WaitForTop(Scenes.MessageBoxPopup.GetName()));
        // The title is looked for among the text lines of the last frame, so it must have been
        // drawn and not just set on the popup.
        Assert.Contains(rig.Texts.Get(SceneManager.KEY_EXIT_TITLE), rig.Host.Renderer.LastFrame.Where(i => i.Shape == DrawShape.TextLine).Select(i => i.VisibleText.ToString()));
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press(rig.Texts.Get(SceneManager.KEY_EXIT_NO)));
        Assert.True(rig.Driver.WaitUntilSettled());
        Assert.False(rig.Application.QuitRequested);

        rig.Navigation.OpenScene(Scenes.HomeUI, null, true);
        rig.Host.Step();
        Assert.Equal(TabSlide.HIDE_TO_RIGHT, screen.anmController.LastTrigger);
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "HomeUI" && !rig.Stack.IsAnimating));

        // Closed, it no longer follows the navigation's changes.
        rig.Navigation.OpenScene(Scenes.SongList, null, true);
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "SongList" && !rig.Stack.IsAnimating));
        Assert.Equal(TabSlide.HIDE_TO_RIGHT, screen.anmController.LastTrigger);
        // RootOf still has to find the closed screen: its root is kept and switched off, not
        // removed.
        Assert.False(rig.Stack.RootOf(Scenes.SettingUI.GetName())!.ActiveInHierarchy);
    }
}
