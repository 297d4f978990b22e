/*
 * Exercises the visual offset, reduced motion and window controls, and what each leaves in the
 * preferences. SettingsRig presses the controls, RecordingWindow logs the modes requested and can
 * refuse them, and Relaunch reopens the game on the same files to show what was kept. The last
 * test calls WindowSettings.ApplyStored on in-memory preferences without opening a screen.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using ProjectConstants;
using Xunit;

namespace Tessaro.Tests.Screens.Settings;

/// <summary>The display section: what its controls show and keep for the runs to come.</summary>
public sealed class SettingsDisplayTests
{
    [Fact]
    public void TheVisualOffsetStepsByFiveMillisecondsWithinItsReachAndIsKept()
    {
        var rig = new SettingsRig();
        Assert.Equal("0 ms", rig.Row("VisualOffset").Value.Shown);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(PressOutcome.Pressed, rig.Press("VisualOffsetUp"));
        }

        Assert.Equal("+20 ms", rig.Row("VisualOffset").Value.Shown);
        // From +20 ms, 200 steps of 5 would reach -980 ms, so a reading of -250 ms shows the lower
        // limit. The steps go straight to the section, with one host step afterwards to refresh
        // the row.
        for (var i = 0; i < 200; i++)
        {
            rig.Screen.Display.StepOffset(-1);
        }

        rig.Host.Step();
        Assert.Equal("-250 ms", rig.Row("VisualOffset").Value.Shown);

        using var again = rig.Relaunch();
        Assert.Equal(-250, new PlayerSettings(again.Host.Preferences).VisualOffsetMs);
        Assert.Equal("-250 ms", again.Row("VisualOffset").Value.Shown);
    }

    [Fact]
    public void ReducedMotionIsKeptAndTheTabsFadeInPlaceInsteadOfSliding()
    {
        var rig = new SettingsRig();
        var motion = rig.Stack.RootOf(Scenes.SettingUI.GetName())!.GetComponent<SlideMotion>()!;
        Assert.False(motion.FadeOnly);
        Assert.Equal(PressOutcome.Pressed, rig.Press("ReducedMotionSwitch"));
        Assert.True(new PlayerSettings(rig.Host.Preferences).ReducedMotion);

        // Leaving the screen starts its hide transition, and by the next step the motion has taken
        // up the stored choice.
        rig.Navigation.OpenScene(Scenes.HomeUI, null, true);
        rig.Host.Step();
        Assert.True(motion.FadeOnly);
        // Halfway through hiding, a fade keeps the panel in place with partial alpha, where a
        // slide would have moved it.
        var pose = motion.HidePose(0.5f, rig.Host.Services.Screen);
        Assert.Equal(System.Numerics.Vector2.Zero, pose.Offset);
        Assert.True(pose.Alpha is > 0f and < 1f);

        using var again = rig.Relaunch();
        Assert.True(again.Row("ReducedMotionSwitch").Switch.IsOn);
    }

    [Fact]
    public void TheWindowModeGoesRoundTheScaleWorksOnlyInAWindowAndARefusedModeIsNeitherKeptNorShown()
    {
        var rig = new SettingsRig();
        var caption = () => rig.Row("WindowMode").Button.Label!.Shown;
        Assert.Equal(rig.Texts.Get("settings_window_window"), caption());
        Assert.True(rig.Row("WindowScale").StepUp.Interactable);
        Assert.Equal(PressOutcome.Pressed, rig.Press("WindowScaleUp"));
        Assert.Equal(PressOutcome.Pressed, rig.Press("WindowScaleUp"));
        Assert.Equal("150 %", rig.Row("WindowScale").Value.Shown);

        Assert.Equal(PressOutcome.Pressed, rig.Press("WindowMode"));
        Assert.Equal(rig.Texts.Get("settings_window_borderless"), caption());
        Assert.Equal(rig.Texts.Get(WindowSettings.KEY_SCALE_ONLY_WINDOW), rig.Note("WindowScale"));
        Assert.False(rig.Row("WindowScale").StepUp.Interactable);
        // The press is delivered, but the disabled button must leave the scale at 150 %.
        Assert.Equal(PressOutcome.Pressed, rig.Press("WindowScaleUp"));
        Assert.Equal("150 %", rig.Row("WindowScale").Value.Shown);
        Assert.Equal(PressOutcome.Pressed, rig.Press("WindowMode"));
        Assert.Equal(rig.Texts.Get("settings_window_fullscreen"), caption());

        rig.Window.Refuses = true;
        Assert.Equal(PressOutcome.Pressed, rig.Press("WindowMode"));
        Assert.Equal(rig.Texts.Get("settings_window_fullscreen"), caption());
        Assert.Equal(rig.Texts.Get(WindowSettings.KEY_FAILED), rig.Note("WindowMode"));
        // The log proves the whole sequence: two scale steps from 100, then the modes in order,
        // wrapping from Fullscreen back to Window. The scale press made while borderless left no
        // entry. The refused request is logged, yet the caption stays on fullscreen.
        Assert.Equal(["Window 125", "Window 150", "Borderless 150", "Fullscreen 150", "Window 150 refused"], rig.Window.Applied);

        // The next start puts the window back as it was kept.
        rig.Window.Refuses = false;
        using var again = rig.Relaunch();
        var choices = new PlayerSettings(again.Host.Preferences);
        Assert.Equal((WindowMode.Fullscreen, 150), (choices.WindowMode, choices.WindowScale));
        // The relaunched rig has a new, empty RecordingWindow, and its constructor does not apply
        // the stored mode, so the test makes that call itself. The one entry therefore comes from
        // the preferences.
        Assert.True(WindowSettings.ApplyStored(choices, again.Window));
        Assert.Equal(["Fullscreen 150"], again.Window.Applied);
        Assert.Null(again.Note("WindowMode"));
    }

    [Fact]
    public void APlainWindowIsLeftAloneAtStartAndStoredNonsenseIsNotUsed()
    {
        var prefs = new MemoryPreferences();
        var window = new RecordingWindow();
        Assert.True(WindowSettings.ApplyStored(new PlayerSettings(prefs), window));
        Assert.Empty(window.Applied);

        // Neither 7 nor 5000 is usable, so the stored values count as a plain window and no
        // request is made.
        prefs.SetInt(PlayerSettings.KEY_WINDOW_MODE, 7);
        prefs.SetInt(PlayerSettings.KEY_WINDOW_SCALE, 5000);
        Assert.True(WindowSettings.ApplyStored(new PlayerSettings(prefs), window));
        Assert.Empty(window.Applied);
    }
}
