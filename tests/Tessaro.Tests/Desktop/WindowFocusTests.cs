/*
 * Drives WindowFocus by hand and checks when the runtime is paused and how often the game hears of
 * it. The theory replays short step strings, reading the pause state after each step and
 * collecting the callbacks through a listener component. The other test takes the focus away in
 * the middle of a house video and follows the advert to its end, to see that the balance is
 * unchanged.
 */
using Ovra.Tessaro;
using Ovra.Tessaro.Desktop;
using Ovra.Utils;
using ProjectConstants;
using Tessaro.Tests.Ads;
using Xunit;

namespace Tessaro.Tests.Desktop;

/// <summary>The window's focus and minimising, as the game hears them: one trip to the background, back only when both allow.</summary>
public sealed class WindowFocusTests
{
    /// <summary>
    /// The two conditions are tracked apart: after "blur minimise focus" the window is still
    /// minimised, so the third value stays true and only "restore" brings the game back. The last
    /// row opens with "focus", which changes nothing because the window counts as focused from the
    /// start.
    /// </summary>
    public static TheoryData<string, bool[]> Sequences => new()
    {
        // Each step, then whether the game is in the background after it.
        { "blur focus", [true, false] },
        { "minimise restore", [true, false] },
        { "blur minimise focus restore", [true, true, true, false] },
        { "minimise blur restore focus", [true, true, true, false] },
        { "focus blur blur focus", [false, true, true, false] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void TheGameIsInTheBackgroundWhileTheWindowIsEitherUnfocusedOrMinimisedAndHearsEachTripOnce(string steps, bool[] expected)
    {
        using var rig = new AdsRig();
        var heard = new List<bool>();
        // Attached before the first step, so that the first change is heard as well.
        rig.Host.Runtime.CreateObject("Listener").AddComponent(new PauseListener(heard));
        var focus = new WindowFocus(rig.Host.Runtime, rig.Host.Log);
        var seen = new List<bool>();
        foreach (var step in steps.Split(' '))
        {
            Action act = step switch
            {
                "blur" => () => focus.SetFocused(false),
                "focus" => () => focus.SetFocused(true),
                "minimise" => () => focus.SetMinimised(true),
                _ => () => focus.SetMinimised(false),
            };
            act();
            seen.Add(rig.Host.Runtime.IsPaused);
        }

        Assert.Equal(expected, seen);
        // The same for each row, however many steps it has: the doubled "blur" must not send a
        // second pause.
        Assert.Equal([true, false], heard);
    }

    [Fact]
    public void AVideoRunningWhenTheWindowLosesTheFocusIsLostAndPaysNothing()
    {
        using var rig = new AdsRig();
        var focus = new WindowFocus(rig.Host.Runtime, rig.Host.Log);
        // The profile is reached through the type and not through this rig, so the test compares
        // with the balance found here instead of a fixed number.
        var before = AdsRig.Profile.CurrentDiamond;
        rig.Navigation.OpenPopup(Scenes.IAP, null);
        Assert.True(rig.Driver.WaitForTop("IAP"));
        Assert.Equal(PressOutcome.Pressed, rig.Driver.Press("WatchVideo"));
        Assert.True(rig.Driver.WaitForTop(HouseAdvertScene.SCENE));
        // Half of its length leaves the video still running when the focus goes.
        rig.Wait(HouseAdNetwork.VIDEO_SECONDS / 2);

        focus.SetFocused(false);
        rig.Wait(1);
        focus.SetFocused(true);
        // A full video length after the return would be enough to finish it, had it merely been
        // paused.
        rig.Wait(HouseAdNetwork.VIDEO_SECONDS);
        Assert.Equal(HouseShowState.Interrupted, rig.Showing!.State);
        Assert.Contains(rig.Text("house_video_interrupted"), rig.Drawn());
        rig.CloseCard();
        // Waits once more after closing, so that a reward paid late would show in the balance.
        rig.Wait(HouseAdNetwork.VIDEO_SECONDS);
        Assert.Equal(before, AdsRig.Profile.CurrentDiamond);
        Assert.True(rig.Host.Log.Contains(LogLevel.Info, "Window lost the focus: the game goes to the background"));
        Assert.True(rig.Host.Log.Contains(LogLevel.Info, "Window focused: the game comes back"));
    }

    private sealed class PauseListener(List<bool> heard) : Component
    {
        protected internal override void OnApplicationPause(bool paused) => heard.Add(paused);
    }
}
