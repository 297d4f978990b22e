using Ovra.Tessaro.Desktop;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Desktop;

/// <summary>Text pasted into a field: a path copied with its line break arrives as the path alone, and a huge paste is cut.</summary>
public sealed class DesktopTextInputTests
{
    [Theory]
    [InlineData("/home/a/My Song.mid\n", "/home/a/My Song.mid")]
    [InlineData("C:\\Songs\\\tx.mid\r\n", "C:\\Songs\\x.mid")]
    [InlineData("", "")]
    public void APasteArrivesAsTypedCharactersWithoutControlCharacters(string pasted, string typed)
    {
        var input = new DesktopTextInput();
        input.OnPaste(pasted);
        var events = new List<TextInputEvent>();
        input.Poll(events);

        Assert.All(events, e => Assert.Equal(TextKey.Character, e.Key));
        Assert.Equal(typed, string.Concat(events.Select(e => e.Character)));
    }

    [Fact]
    public void APasteLongerThanAnyPathIsCut()
    {
        var input = new DesktopTextInput();
        input.OnPaste(new string('a', DesktopTextInput.MaxPending * 3));
        var events = new List<TextInputEvent>();
        input.Poll(events);

        Assert.Equal(DesktopTextInput.MaxPending, events.Count);
    }
}
