using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.MainMenu;

/// <summary>The low lives and low diamonds warnings: a beat that starts at three or fewer and plays out its cycle when the count rises.</summary>
public sealed class MenuWarningTests
{
    [Theory]
    [InlineData("lives")]
    [InlineData("diamonds")]
    public void AtThreeOrFewerTheIconBeatsAndAboveItTheBeatPlaysOutAndStops(string count)
    {
        using var rig = new MenuRig();
        var (pulse, holder) = count == "lives"
            ? (rig.Menu.LifeWarning, UiFind.ByName(rig.MenuRoot, "LifePulse")!)
            : (rig.Menu.DiamondWarning, UiFind.ByName(rig.MenuRoot, "DiamondPulse")!);
        void Set(int value)
        {
            if (count == "lives")
            {
                MenuRig.Profile.CurrentLife = value;
            }
            else
            {
                MenuRig.Profile.CurrentDiamond = value;
            }

            rig.Host.RunFor(0.05);
        }

        Set(4);
        Assert.False(pulse.IsPlaying);
        Set(3);
        Assert.True(pulse.IsPlaying && pulse.Loops);

        // The beat is slow and goes round while the count stays low.
        var scales = new List<float>();
        for (var i = 0; i < 150; i++)
        {
            rig.Host.Step();
            scales.Add(holder.LocalScale.X);
        }

        Assert.InRange(scales.Max(), WarningPulse.PEAK_SCALE - 0.01f, WarningPulse.PEAK_SCALE);
        Assert.True(pulse.IsPlaying);
        var peaks = scales.Zip(scales.Skip(1), scales.Skip(2)).Count(t => t.Second > t.First && t.Second >= t.Third);
        Assert.InRange(peaks, 2, 3);

        // Back above: still beating for the rest of the cycle, then at rest.
        Set(4);
        Assert.True(pulse.IsPlaying);
        Assert.False(pulse.Loops);
        rig.Host.RunFor(WarningPulse.CYCLE_SECONDS);
        Assert.False(pulse.IsPlaying);
        Assert.Equal(1f, holder.LocalScale.X);

        // Dropping again while the last beat plays out keeps it going.
        Set(2);
        Set(5);
        Set(1);
        rig.Host.RunFor(WarningPulse.CYCLE_SECONDS * 2);
        Assert.True(pulse.IsPlaying);
    }

    [Fact]
    public void TheWarningsAreShownFromTheProfileWhenTheBarComesBack()
    {
        using var rig = new MenuRig();
        rig.Open(ProjectConstants.Scenes.MainGame);
        rig.Host.RunFor(MainMenuScene.DEACTIVATE_SECONDS + 0.05);
        Assert.False(rig.MenuRoot.ActiveSelf);
        MenuRig.Profile.CurrentLife = 2;
        rig.Host.RunFor(0.1);
        Assert.False(rig.Menu.LifeWarning.IsPlaying);

        rig.Open(ProjectConstants.Scenes.ResultUI);
        Assert.True(rig.Menu.LifeWarning.IsPlaying);
        Assert.False(rig.Menu.DiamondWarning.IsPlaying);
    }
}
