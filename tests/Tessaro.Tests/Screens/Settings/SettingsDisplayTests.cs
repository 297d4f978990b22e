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

        rig.Navigation.OpenScene(Scenes.HomeUI, null, true);
        rig.Host.Step();
        Assert.True(motion.FadeOnly);
        var pose = motion.HidePose(0.5f, rig.Host.Services.Screen);
        Assert.Equal(System.Numerics.Vector2.Zero, pose.Offset);
        Assert.True(pose.Alpha is > 0f and < 1f);

        using var again = rig.Relaunch();
        Assert.True(again.Row("ReducedMotionSwitch").Switch.IsOn);
    }
}
