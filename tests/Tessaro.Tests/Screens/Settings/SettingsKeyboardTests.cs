using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.Settings;

/// <summary>The settings without a mouse: arrows move through the rows that do something, Enter uses one, left and right change it.</summary>
public sealed class SettingsKeyboardTests
{
    [Fact]
    public void ArrowsReachEveryRowEnterUsesItAndLeftAndRightChangeIt()
    {
        using var rig = new SettingsRig();
        void Key(MenuKey key)
        {
            rig.Stack.PressMenuKey(key);
            rig.Host.Step();
        }

        Key(MenuKey.Down);
        Assert.Equal("SoundSwitch", rig.Screen.Selected?.Name);
        Assert.True(rig.Screen.View.RowOf("SoundSwitch")!.Highlighted);
        Key(MenuKey.Confirm);
        Assert.True(AudioManager.Instance.MuteSFX);
        Key(MenuKey.Right);
        Assert.False(AudioManager.Instance.MuteSFX);
        Key(MenuKey.Right);
        Assert.False(AudioManager.Instance.MuteSFX);

        Key(MenuKey.Down);
        Key(MenuKey.Left);
        Assert.Equal(90, new PlayerSettings(rig.Host.Preferences).MasterVolume);
        Assert.False(rig.Screen.View.RowOf("SoundSwitch")!.Highlighted);

        // Headings and the measured period are passed over; the last row scrolls into view.
        var selectable = rig.Screen.Items.Count(i => i.Kind is not (SettingKind.Heading or SettingKind.Info));
        for (var i = 0; i < selectable + 3; i++)
        {
            Key(MenuKey.Down);
        }

        Assert.Equal("AudioBuffer", rig.Screen.Selected?.Name);
        var last = rig.Screen.View.RowOf("AudioBuffer");
        Assert.NotNull(last);
        Assert.True(last.Highlighted);
        Assert.True(rig.Screen.View.List.Rect.ScreenBox.Contains(last.GetComponent<UiRect>()!.ScreenBox.Center));

        Key(MenuKey.Up);
        Assert.Equal("LaneKeysReset", rig.Screen.Selected?.Name);
    }
}
