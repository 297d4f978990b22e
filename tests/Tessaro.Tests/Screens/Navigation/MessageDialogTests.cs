/*
 * Pins down the data model and the two dialogs that display it, MessageBoxController and
 * MessageInviteFriends. Model callbacks and the dialogs' close action write to one shared list, so
 * the tests can see both whether a button closes and whether its callback ran first. The dialogs
 * differ on purpose-relevant points: the message box picks its buttons by caption and closes on
 * each press, while the invite dialog picks them by style and closes only on OK.
 */
using Ovra.Tessaro;
using Xunit;

namespace Tessaro.Tests.Screens.Navigation;

public class MessageDialogTests
{
    private readonly List<string> calls = [];

    /// <summary>
    /// The recorded text includes the message, which tells whose callback ran when a dialog has
    /// been given several models. The initialiser runs after the constructor and so replaces the
    /// style the constructor set.
    /// </summary>
    private MessageBoxDataModel Model(string message, string yes, string no, PopUpStyle style = PopUpStyle.YES_NO) =>
        new(message, yes, () => calls.Add("yes " + message), no, () => calls.Add("no " + message)) { style = style };

    private MessageBoxController Box() => new(() => calls.Add("close"));

    private MessageInviteFriends Invite() => new(() => calls.Add("close"));

    [Fact]
    public void TheThreeConstructorsSetTheirStyles()
    {
        Assert.Equal(PopUpStyle.OK, new MessageBoxDataModel().style);
        Assert.Equal(PopUpStyle.YES_NO, new MessageBoxDataModel("m", "y", null, "n", null).style);
        // This constructor takes a single callback and leaves both captions empty rather than
        // null.
        var ok = new MessageBoxDataModel("m", () => { });
        Assert.Equal(PopUpStyle.OK, ok.style);
        Assert.Equal(("m", "", ""), (ok.message, ok.messageYes, ok.messageNo));
    }

    /// <summary>Each case reopens a dialog that showed "Before" with both buttons.</summary>
    [Theory]
    [InlineData("Hello", "Y", "N", "Hello", "Yes,No")]
    [InlineData("", "Y", "N", "Before", "Yes,No")]
    [InlineData("M", "", "N", "M", "No")]
    [InlineData("M", "Y", "", "M", "Yes")]
    [InlineData("", "", "", "Before", "")]
    public void AReopenedMessageBoxKeepsItsTextForAnEmptyMessageAndDropsButtonsWithoutCaptions(string message, string yes, string no, string body, string row)
    {
        var box = Box();
        box.SetData(Model("Before", "Y0", "N0"));
        var changes = 0;
        // Subscribed after the first SetData, so the count covers the reopening alone.
        box.Changed += () => changes++;

        // The style is OK here, yet the first row still expects both buttons: the message box goes
        // by the captions and not by the style.
        box.SetData(Model(message, yes, no, PopUpStyle.OK));

        Assert.Equal(body, box.BodyText);
        Assert.Equal(row, string.Join(",", box.ButtonRow));
        Assert.Equal((yes.Length > 0, no.Length > 0), (box.YesButton.Visible, box.NoButton.Visible));
        // A button hidden for want of a caption keeps its earlier one, so "Y0" survives behind the
        // invisible button.
        Assert.Equal(yes.Length > 0 ? yes : "Y0", box.YesButton.Caption);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void AMessageBoxRunsTheButtonsCallbackThenClosesAndWithoutDataOnlyCloses()
    {
        var box = Box();
        box.SetData(Model("A", "Y", "N"));
        box.PressYes();
        box.PressNo();
        // The callback comes before the close, and a press does not disarm the box: No still works
        // after Yes.
        Assert.Equal(["yes A", "close", "no A", "close"], calls);

        calls.Clear();
        var changes = 0;
        box.Changed += () => changes++;
        // Null raises no change and leaves text and buttons as they were, but it does drop the
        // callbacks, so the presses below only close.
        box.SetData(null);
        Assert.Equal(0, changes);
        Assert.Equal("A", box.BodyText);
        Assert.Equal(["Yes", "No"], box.ButtonRow.Select(b => b.ToString()));
        box.PressYes();
        box.PressNo();
        Assert.Equal(["close", "close"], calls);
    }

    [Fact]
    public void AnythingButTheDialogsModelIsRefusedByBothDialogs()
    {
        // A wrong type throws, whereas null is accepted by both dialogs and handled as "no data".
        Assert.Throws<ArgumentException>(() => Box().SetData("text"));
        Assert.Throws<ArgumentException>(() => Invite().SetData(42));
    }

    /// <summary>
    /// NONE behaves like OK: whatever is not YES_NO hides the pair and shows the single button.
    /// </summary>
    [Theory]
    [InlineData(PopUpStyle.YES_NO, true)]
    [InlineData(PopUpStyle.OK, false)]
    [InlineData(PopUpStyle.NONE, false)]
    public void TheInviteDialogShowsThePairOnlyForYesNoAndOnlyOkCloses(PopUpStyle style, bool pair)
    {
        var dialog = Invite();
        dialog.SetData(Model("Need more", "Home", "Video", style));

        Assert.Equal("Need more", dialog.TitleText);
        Assert.Equal((pair, pair, !pair), (dialog.YesButton.Visible, dialog.NoButton.Visible, dialog.OkButton.Visible));
        if (pair)
        {
            Assert.Equal(("Home", "Video"), (dialog.YesButton.Caption, dialog.NoButton.Caption));
        }

        // The presses are made for every style, hidden buttons included, and neither closes the
        // dialog; closing is left to the callbacks. OK has no callback of its own: it runs the yes
        // callback and then closes.
        dialog.PressYes();
        dialog.PressNo();
        Assert.Equal(["yes Need more", "no Need more"], calls);
        dialog.PressOk();
        Assert.Equal(["yes Need more", "no Need more", "yes Need more", "close"], calls);
    }

    [Fact]
    public void TheInviteDialogHandedNoDataStaysAsItWas()
    {
        var dialog = Invite();
        dialog.SetData(Model("First", "Home", "Video"));
        var changes = 0;
        dialog.Changed += () => changes++;

        dialog.SetData(null);

        Assert.Equal(0, changes);
        Assert.Equal("First", dialog.TitleText);
        Assert.False(dialog.OkButton.Visible);
        // Unlike the message box, the invite dialog keeps its old callbacks after null, so Yes
        // still reaches the first model.
        dialog.PressYes();
        Assert.Equal(["yes First"], calls);
    }
}
