/*
 * Covers which key names a lane accepts, how bindings are stored and read back, and how a player
 * rebinds on the settings screen. The two binding tables run LaneKeyBindings on in-memory
 * preferences alone. The screen tests use SettingsRig, where pressing a lane's button starts a
 * wait in KeyCapture, Offer delivers the key, and a host step brings the row up to date.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Screens.Settings;

/// <summary>The lanes' keys: the binding's rules as a table, then rebinding on the settings screen as a player does it.</summary>
public sealed class LaneKeyTests
{
    /// <summary>
    /// Lanes count from 0 and start as D,F,J,K. Binding lane 0 to F is refused because lane 1 holds
    /// it, while D on lane 0 is merely Unchanged. Names are matched by case, so "d" is Unusable.
    /// </summary>
    [Theory]
    [InlineData(0, "A", LaneKeyOutcome.Bound, "A,F,J,K")]
    [InlineData(0, "D", LaneKeyOutcome.Unchanged, "D,F,J,K")]
    [InlineData(0, "F", LaneKeyOutcome.TakenByLane, "D,F,J,K")]
    [InlineData(3, "D", LaneKeyOutcome.TakenByLane, "D,F,J,K")]
    [InlineData(2, "Space", LaneKeyOutcome.MenuKey, "D,F,J,K")]
    [InlineData(1, "W", LaneKeyOutcome.MenuKey, "D,F,J,K")]
    [InlineData(1, "S", LaneKeyOutcome.MenuKey, "D,F,J,K")]
    [InlineData(1, "Up", LaneKeyOutcome.MenuKey, "D,F,J,K")]
    [InlineData(1, "Enter", LaneKeyOutcome.MenuKey, "D,F,J,K")]
    [InlineData(1, "R", LaneKeyOutcome.MenuKey, "D,F,J,K")]
    [InlineData(1, "Escape", LaneKeyOutcome.MenuKey, "D,F,J,K")]
    [InlineData(3, "LeftShift", LaneKeyOutcome.Unusable, "D,F,J,K")]
    [InlineData(3, "F13", LaneKeyOutcome.Unusable, "D,F,J,K")]
    [InlineData(3, "", LaneKeyOutcome.Unusable, "D,F,J,K")]
    [InlineData(3, "d", LaneKeyOutcome.Unusable, "D,F,J,K")]
    [InlineData(3, "D4", LaneKeyOutcome.Bound, "D,F,J,D4")]
    [InlineData(3, "NumPad7", LaneKeyOutcome.Bound, "D,F,J,NumPad7")]
    [InlineData(2, "OemSemicolon", LaneKeyOutcome.Bound, "D,F,OemSemicolon,K")]
    public void AKeyPlaysOneLaneAndNoneTheGameKeepsAndARefusalChangesNothing(int lane, string key, LaneKeyOutcome expected, string keys)
    {
        var prefs = new MemoryPreferences();
        var bindings = LaneKeyBindings.Load(new PlayerSettings(prefs));
        var changes = 0;
        bindings.Changed += () => changes++;

        Assert.Equal(expected, bindings.TryBind(lane, key, out _));
        Assert.Equal(keys, string.Join(',', bindings.Keys));
        // Changed fires once for a real change and not at all for a refusal or an unchanged key,
        // so listeners see only new bindings.
        Assert.Equal(expected == LaneKeyOutcome.Bound ? 1 : 0, changes);
        // A successful bind is stored at once as the comma-joined list; otherwise nothing is
        // written.
        Assert.Equal(expected == LaneKeyOutcome.Bound ? keys : string.Empty, prefs.GetString(LaneKeyBindings.KEY_PREFERENCE));
    }

    /// <summary>
    /// A stored list is taken whole or dropped whole. "D,D,J,K" repeats a key, so all four lanes go
    /// back to the defaults instead of only the second being repaired. A wrong count, a menu key or
    /// an unknown name has the same effect.
    /// </summary>
    [Theory]
    [InlineData("L,F,J,K", "L,F,J,K")]
    [InlineData("D4,NumPad1,OemComma,Z", "D4,NumPad1,OemComma,Z")]
    [InlineData("D,D,J,K", "D,F,J,K")]
    [InlineData("D,F,J", "D,F,J,K")]
    [InlineData("D,F,J,K,L", "D,F,J,K")]
    [InlineData("D,F,J,Space", "D,F,J,K")]
    [InlineData("D,F,J,../../x", "D,F,J,K")]
    [InlineData("", "D,F,J,K")]
    public void AStoredBindingIsUsedOnlyWhenItKeepsTheRules(string stored, string used)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(LaneKeyBindings.KEY_PREFERENCE, stored);
        Assert.Equal(used, string.Join(',', LaneKeyBindings.Load(new PlayerSettings(prefs)).Keys));
    }

    [Theory]
    [InlineData("D", "D")]
    [InlineData("D4", "4")]
    [InlineData("NumPad4", "Num 4")]
    [InlineData("OemSemicolon", ";")]
    public void AKeyReadsOnItsButtonAsOnTheKeyboard(string key, string label) => Assert.Equal(label, LaneKeyBindings.Label(key));

    [Fact]
    public void ALaneWaitsForItsKeyBindsItSaysWhyAKeyIsRefusedAndTheBindingOutlastsARestart()
    {
        // Not in a using statement, because Relaunch disposes this rig's game and hands the folder
        // to the new rig, which disposes it at the end.
        var rig = new SettingsRig();
        var lane1 = LaneKeySettings.ButtonName(0);
        var lane2 = LaneKeySettings.ButtonName(1);
        Assert.Equal("D", rig.Row(lane1).Button.Label!.Shown);

        Assert.Equal(PressOutcome.Pressed, rig.Press(lane1));
        Assert.True(rig.KeyCapture.IsWaiting);
        Assert.Equal(rig.Texts.Get(LaneKeySettings.KEY_PRESS), rig.Note(lane1));
        Assert.True(rig.KeyCapture.Offer("L"));
        rig.Host.Step();
        Assert.Equal("L", rig.Row(lane1).Button.Label!.Shown);
        Assert.Null(rig.Note(lane1));

        // Another lane's key, a menu key, a key that cannot play: each said, nothing changed.
        foreach (var (key, note) in new[] { ("L", rig.Texts.Get(LaneKeySettings.KEY_TAKEN) + "1"), ("Enter", rig.Texts.Get(LaneKeySettings.KEY_MENU)), ("LeftAlt", rig.Texts.Get(LaneKeySettings.KEY_UNUSABLE)) })
        {
            // Lane 2 is pressed anew for each refused key. The taken note ends in "1" because the
            // text counts lanes from one while the binding counts from zero.
            Assert.Equal(PressOutcome.Pressed, rig.Press(lane2));
            Assert.True(rig.KeyCapture.Offer(key));
            rig.Host.Step();
            Assert.Equal(note, rig.Note(lane2));
            Assert.Equal("L,F,J,K", string.Join(',', rig.LaneKeys.Keys));
        }

        // Escape stops the wait and keeps the key; so does leaving the screen.
        Assert.Equal(PressOutcome.Pressed, rig.Press(lane2));
        Assert.True(rig.KeyCapture.Offer(KeyCapture.CANCEL_KEY));
        rig.Host.Step();
        Assert.Null(rig.Note(lane2));
        Assert.Equal("F", rig.Row(lane2).Button.Label!.Shown);
        Assert.Equal(PressOutcome.Pressed, rig.Press(lane2));
        // The wait is checked only after HomeUI is on top and the transition has ended.
        rig.Navigation.OpenScene(ProjectConstants.Scenes.HomeUI, null, true);
        Assert.True(rig.Driver.StepUntil(() => rig.Stack.TopName == "HomeUI" && !rig.Stack.IsAnimating));
        Assert.False(rig.KeyCapture.IsWaiting);

        using var again = rig.Relaunch();
        Assert.Equal("L,F,J,K", string.Join(',', again.LaneKeys.Keys));
        Assert.Equal("L", again.Row(lane1).Button.Label!.Shown);
        // Reset can be pressed only while the keys differ from the defaults, so it is enabled by
        // the restored L and disabled again after use.
        Assert.True(again.Row("LaneKeysReset").Button.Interactable);
        Assert.Equal(PressOutcome.Pressed, again.Press("LaneKeysReset"));
        Assert.Equal(LaneKeyBindings.Default, again.LaneKeys.Keys);
        Assert.False(again.Row("LaneKeysReset").Button.Interactable);
    }

    [Fact]
    public void KeysGivenForTheRunAreShownAndCannotBeChanged()
    {
        // Fixed keys skip the menu-key rule that TryBind applies: W and S are accepted here though
        // a player could not bind them.
        using var rig = new SettingsRig(fixedLaneKeys: ["W", "A", "S", "D"]);
        Assert.Equal("W", rig.Row(LaneKeySettings.ButtonName(0)).Button.Label!.Shown);
        Assert.False(rig.Row(LaneKeySettings.ButtonName(0)).Button.Interactable);
        // Pressed tells only that the press was delivered, even to a disabled button. The proof
        // that nothing happened is that KeyCapture is not waiting.
        Assert.Equal(PressOutcome.Pressed, rig.Press(LaneKeySettings.ButtonName(0)));
        Assert.False(rig.KeyCapture.IsWaiting);
        Assert.Equal(LaneKeyOutcome.Fixed, rig.LaneKeys.TryBind(0, "L", out _));
        Assert.Equal(rig.Texts.Get(LaneKeySettings.KEY_FIXED), rig.Note("LaneKeysReset"));
        Assert.Empty(rig.Host.Preferences.GetString(LaneKeyBindings.KEY_PREFERENCE));
    }
}
