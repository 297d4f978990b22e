/*
 * Checks the desktop window's input and its command line without opening a window. Key and pointer
 * events are fed in by hand and gathered by Poll, which hands over what has come since the last
 * poll, as the game would do once per frame. Other tests cover the window's size and the parsing
 * of options: a mistake gives null and a reason, and a few values, such as the language and a
 * scene's data, are checked in a second step against the game's own tables.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Ovra.Tessaro;
using Ovra.Tessaro.Desktop;
using Ovra.Utils;
using Tessaro.Tests.Platform;
using Xunit;

namespace Tessaro.Tests.Desktop;

public class DesktopInputTests
{
    [Fact]
    public void LaneKeysPressHoldAndReleaseTheirLanesOnce()
    {
        // A key's place in the string is its lane, counted from 0: D is 0, F is 1, J is 2 and K is
        // 3.
        var keys = new KeyboardLaneKeys("DFJK");
        keys.OnKeyDown(Keys.F);
        keys.OnKeyDown(Keys.F); // auto-repeat while held
        keys.OnKeyDown(Keys.Space);
        keys.OnKeyDown(Keys.A); // not a lane
        keys.OnKeyUp(Keys.F);
        keys.OnKeyDown(Keys.K);

        // Six key events become four: the repeated F and the unbound A add nothing, and the rest
        // keep the order in which they came.
        Assert.Equal(
            [new LaneKeyEvent(1, true), new LaneKeyEvent(LaneKeyEvent.StartLane, true), new LaneKeyEvent(1, false), new LaneKeyEvent(3, true)],
            Poll(keys));
        // Polling empties the queue, so an event is reported once.
        Assert.Empty(Poll(keys));

        // The window lost the keyboard: held keys are let go, as their key-up will never come.
        keys.ReleaseAll();
        // Space and K were still down, while F had been released already and is not let go twice.
        // The events are sorted because the order of the releases is not part of what is checked.
        Assert.Equal([new LaneKeyEvent(LaneKeyEvent.StartLane, false), new LaneKeyEvent(3, false)], Sorted(Poll(keys)));
    }

    [Fact]
    public void ReplayAndBackKeysGoToTheWindowNotTheLanes()
    {
        // With these keys S is lane 1, which puts it in conflict with its use as a menu key
        // further down.
        var keys = new KeyboardLaneKeys("ASDF");
        keys.OnKeyDown(Keys.R);
        keys.OnKeyDown(Keys.Escape);
        keys.OnKeyDown(Keys.A);

        // The requests are flags read apart from the lane events. Escape asks to go back and not
        // to quit.
        Assert.True(keys.ReplayRequested);
        Assert.True(keys.BackRequested);
        Assert.False(keys.QuitRequested);
        Assert.Equal([new LaneKeyEvent(0, true)], Poll(keys));

        // Menu keys move through screens; S plays a lane when it is one of the lane keys, and is Down otherwise.
        foreach (var k in new[] { Keys.Up, Keys.S, Keys.W, Keys.Enter, Keys.Down })
        {
            keys.OnKeyDown(k);
        }

        // Up and W both give Up, Enter gives Confirm, and S is missing because it belongs to a
        // lane.
        Assert.Equal([MenuKey.Up, MenuKey.Up, MenuKey.Confirm, MenuKey.Down], keys.MenuKeys);
        Assert.Equal([new LaneKeyEvent(1, true)], Poll(keys));
    }

    /// <summary>
    /// At 100 the window is 540 by 960. For 150, nine tenths of 1080 is 972 and 972 × 540 / 960 =
    /// 546.75, rounded to 547. At 900 the result is the one for 200 and not 1944 high, so the scale
    /// itself is capped before the display is considered.
    /// </summary>
    [Theory]
    [InlineData(100, 1920, 1080, 540, 960)]
    [InlineData(50, 1920, 1080, 270, 480)]
    [InlineData(150, 1920, 1080, 547, 972)] // 810 by 1440 does not fit: shrunk to nine tenths of the display's height
    [InlineData(200, 3840, 2160, 1080, 1920)]
    [InlineData(100, 0, 0, 540, 960)] // no display reported: the scale as it is
    [InlineData(900, 3840, 2160, 1080, 1920)]
    public void AWindowsSizeFollowsItsScaleAndNeverOutgrowsTheDisplay(int scale, int displayWidth, int displayHeight, int width, int height) =>
        Assert.Equal((width, height), WindowDisplay.WindowSize(scale, displayWidth, displayHeight));

    [Fact]
    public void KeysBoundInTheSettingsPlayAtOnceAndAHeldOldKeyIsLetGo()
    {
        // Rebinds the lanes while a key is down, then tries two lists that must be refused whole.
        var keys = new KeyboardLaneKeys("DFJK");
        Assert.Equal(["D", "F", "J", "K"], KeyboardLaneKeys.NamesOf("DFJK"));
        // Digits carry the key names D4 and D0, as an enum name cannot begin with a digit.
        Assert.Equal(["D4", "A", "D0", "Z"], KeyboardLaneKeys.NamesOf("4A0Z"));
        keys.OnKeyDown(Keys.D);
        Poll(keys);

        Assert.True(keys.SetLaneKeys(["L", "F", "NumPad5", "OemSemicolon"]));
        // D was held for lane 0 and is bound no longer, so its key-up could not end the note; the
        // change of keys queues the release itself.
        Assert.Equal([new LaneKeyEvent(0, false)], Poll(keys));
        foreach (var k in new[] { Keys.D, Keys.L, Keys.NumPad5, Keys.OemSemicolon })
        {
            keys.OnKeyDown(k);
        }

        // Four keys went down but D has no lane now. L, NumPad5 and OemSemicolon have taken lanes
        // 0, 2 and 3.
        Assert.Equal([new LaneKeyEvent(0, true), new LaneKeyEvent(2, true), new LaneKeyEvent(3, true)], Poll(keys));

        // Names the window has no key for change nothing.
        Assert.False(keys.SetLaneKeys(["L", "F", "NoSuchKey", "K"]));
        // Parsing an enum accepts plain numbers, even ones that no key has, so a number needs a
        // refusal of its own.
        Assert.False(keys.SetLaneKeys(["L", "F", "999", "K"]));
        // A refused list is not applied in part: K was a valid name, yet lane 3 keeps
        // OemSemicolon.
        Assert.Equal([Keys.L, Keys.F, Keys.NumPad5, Keys.OemSemicolon], keys.LaneKeys);
    }

    /// <summary>
    /// Without options the frame count is 0. A screenshot alone raises it to 60, but a count given
    /// with --frames wins, as the row with 5 shows. Lane keys are turned to upper case.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, 0, null, 540, 960, "DFJK")]
    [InlineData(new[] { "--play", "song.mid", "--keys", "asdf" }, "song.mid", 0, null, 540, 960, "ASDF")]
    [InlineData(new[] { "--screenshot", "x.png" }, null, 60, "x.png", 540, 960, "DFJK")] // a picture waits for the field to settle
    [InlineData(new[] { "--frames", "5", "--screenshot", "x.png", "--size", "800x600" }, null, 5, "x.png", 800, 600, "DFJK")]
    public void OptionsAreRead(string[] args, string? play, int frames, string? screenshot, int width, int height, string keys)
    {
        var options = DesktopOptions.Parse(args, out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        // Compared as one tuple, so a failure shows all the values together.
        Assert.Equal((play, frames, screenshot, width, height, keys), (options.Play, options.Frames, options.Screenshot, options.Width, options.Height, options.LaneKeys));

        // Keys and a size given on the command line rule this run over the settings' keys and window.
        Assert.Equal(args.Contains("--keys"), options.LaneKeysGiven);
        Assert.Equal(args.Contains("--size"), options.SizeGiven);
    }

    /// <summary>
    /// Some rows fail for reasons that are easy to miss: DFJd repeats D once letter case is
    /// ignored, 99999999999 does not fit an int, --click and --drop refuse frame 0, 5:1 lacks its
    /// second coordinate, and --data needs a scene that takes data, with a message that is text.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "1.5")]
    [InlineData("--size", "540")]
    [InlineData("--size", "540x9000")]
    [InlineData("--keys", "DFJ")]
    [InlineData("--keys", "DFJd")]
    [InlineData("--click", "0:1,1")]
    [InlineData("--click", "5:1")]
    [InlineData("--drop", "song.mid")]
    [InlineData("--drop", "0:song.mid")]
    [InlineData("--drop", "5:")]
    [InlineData("--fullscreen", "1")]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--screenshot", "")]
    [InlineData("--screenshot", ".")]
    [InlineData("--screenshot", "/no-such-folder/shot.png")]
    [InlineData("--screenshot", "/sys/shot.png")]
    [InlineData("--screenshot", "/dev/null")] // not a regular file
    [InlineData("--play", "")]
    [InlineData("--language", " ")]
    [InlineData("--language")]
    [InlineData("--max-song-bytes", "0")]
    [InlineData("--max-song-bytes", "-1")]
    [InlineData("--max-song-bytes", "1e6")]
    [InlineData("--scene", "NoSuchScene")]
    [InlineData("--scene", "InvalidScene")]
    [InlineData("--data", "{}")]
    [InlineData("--scene", "MessageBoxPopup", "--data", "[1]")]
    [InlineData("--scene", "MessageBoxPopup", "--data", "{\"message\": 3}")]
    [InlineData("--scene", "MessageBoxPopup", "--data", "{\"title\": \"x\"}")]
    [InlineData("--scene", "MessageBoxPopup", "--data", "{\"message\": ")]
    [InlineData("--scene", "MainGame", "--data", "{}")]
    public void MistakesAreRefusedWithAReason(params string[] args)
    {
        // Null options and a reason belong together: a caller that sees null has something to show
        // the user.
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>(asked, the table's spelling or null, what the refusal says): checked against the game's own texts.</summary>
    [Theory]
    [InlineData("Japanese", "Japanese", null)]
    [InlineData("russian", "Russian", null)]
    [InlineData("VIETNAMESE", "Vietnamese", null)]
    [InlineData("Klingon", null, "--language needs one of English, Vietnamese, Japanese, Korean, Russian, not 'Klingon'")]
    [InlineData("Japan", null, "not 'Japan'")]
    public void ALanguageIsOneOfTheTextsLanguagesWhateverItsLetterCase(string asked, string? known, string? refusal)
    {
        // Parsing keeps the language just as it was typed and accepts even Klingon, because the
        // texts are not read at this stage.
        var options = DesktopOptions.Parse(["--language", asked], out var error);
        Assert.Null(error);
        Assert.Equal(asked, options!.Language);
        Assert.Contains("--language", DesktopOptions.Usage, StringComparison.Ordinal);

        // The second step looks the name up in the real texts beside the binaries and returns the
        // table's spelling. The whole name has to match: Japan does not find Japanese.
        Assert.Equal(known, LanguageOption.Resolve(asked, FolderResources.NextToBinaries(), out error));
        if (refusal is null)
        {
            Assert.Null(error);
        }
        else
        {
            Assert.Contains(refusal, error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void WithoutReadableTextsNoLanguageIsTakenAndTheMessageSaysWhy()
    {
        var resources = new MemoryResources();
        // The resource exists but does not parse, which is a different failure from a language
        // that is not in the table.
        resources.Add(GameManager.LOCALIZATION_DATA_FILE, "not a table");
        Assert.Null(LanguageOption.Resolve("English", resources, out var error));
        // The message blames the texts and not the language, as English might well be right.
        Assert.Equal("--language: the game's texts (Localization) could not be read", error);
    }

    [Fact]
    public void ASceneIsNamedAsTheGameNamesItAndTheDialogTakesItsTextsAsJson()
    {
        var options = DesktopOptions.Parse(["--scene", "MessageBoxPopup", "--data", "{\"message\": \"Hi\", \"messageNo\": \"OK\"}"], out var error);
        Assert.Null(error);
        // The scene's data stays raw text in the options and becomes a model only here, where the
        // scene decides its type.
        Assert.True(GameScenes.TryReadData(options!.Scene!, options.SceneData, out var data, out _));
        var model = Assert.IsType<MessageBoxDataModel>(data);
        // A text left out of the JSON becomes an empty string and not null.
        Assert.Equal(("Hi", "", "OK"), (model.message, model.messageYes, model.messageNo));
        Assert.Equal("Loading", DesktopOptions.Parse(["--scene", "Loading"], out _)!.Scene);
    }

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--from-launch", "--frames", "3" }, true)]
    [InlineData(new[] { "--frames", "3", "--from-launch" }, true)]
    public void ScriptedFramesCountFromTheFirstScreenUnlessAskedFromTheLaunch(string[] args, bool fromLaunch)
    {
        // The option is a bare switch: it takes no value, and its place among the others does not
        // matter.
        Assert.Equal(fromLaunch, DesktopOptions.Parse(args, out _)!.FromLaunch);
        Assert.Contains("--from-launch", DesktopOptions.Usage, StringComparison.Ordinal);
        Assert.Contains("splash", DesktopOptions.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void TheSongSizeLimitIsASettingWithAGenerousDefault()
    {
        // The default is the limit that input files use elsewhere, so the two cannot drift apart.
        Assert.Equal(InputFile.DefaultMidiLimit, DesktopOptions.Parse([], out _)!.MaxSongBytes);
        Assert.Equal(4096, DesktopOptions.Parse(["--max-song-bytes", "4096"], out _)!.MaxSongBytes);
        Assert.Contains("--max-song-bytes", DesktopOptions.Usage, StringComparison.Ordinal);
    }

    [FileModesFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AScreenshotThatCouldNotBeWrittenIsRefusedBeforeTheRun()
    {
        // A folder of its own, because the test takes write permission away from it.
        var folder = Directory.CreateTempSubdirectory("tessaro-shot-").FullName;
        try
        {
            var kept = Path.Combine(folder, "kept.png");
            File.WriteAllBytes(kept, [1]);
            // The file exists but its owner may only read it, so replacing it must fail.
            File.SetUnixFileMode(kept, UnixFileMode.UserRead);
            // Parsing itself finds out that the file cannot be written, so the mistake shows
            // before any frame is run.
            Assert.Null(DesktopOptions.Parse(["--screenshot", kept], out var error));
            Assert.Contains(kept, error, StringComparison.Ordinal);

            // Without write permission on the folder no new file can be made in it, although the
            // path is otherwise good.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            Assert.Null(DesktopOptions.Parse(["--screenshot", Path.Combine(folder, "new.png")], out error));
            Assert.Contains(folder, error, StringComparison.Ordinal);
        }
        finally
        {
            // The permissions must come back first, or the folder's entries could not be deleted.
            File.SetUnixFileMode(folder, FileModes.Owner);
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void TouchScreenFingersAreFingersOneAndUpEachChangingOncePerFrame()
    {
        // A 960x540 window whose game column starts 214 pixels in; touch positions are shares of the window.
        var pointer = new PointerTouchSource(useEventHook: true) { OffsetX = 214f, WindowPoints = new Vector2(960f, 540f) };
        // Shares become column pixels by scaling and then taking off the offset: x = 0.25 × 960 −
        // 214 = 26 and y = 0.5 × 540 = 270. For 0.5 across, x = 266.
        pointer.Accept(new PointerEvent(PointerEventKind.FingerDown, 0.25f, 0.5f, Finger: 700));
        pointer.Accept(new PointerEvent(PointerEventKind.FingerDown, 0.5f, 0.5f, Finger: 701));
        pointer.Accept(new PointerEvent(PointerEventKind.FingerUp, 0.5f, 0.5f, Finger: 701)); // a tap shorter than a frame
        // The mouse reports window pixels and not shares, so only the offset is taken off: 300 −
        // 214 = 86.
        pointer.Accept(new PointerEvent(PointerEventKind.Down, 300f, 100f)); // and the mouse

        // The mouse is point 0 and the fingers are numbered from 1 in the order they came down,
        // whatever ids the system gave them. Finger 701 is shown as begun although it is already
        // up; its end waits for the next poll, so the game sees the tap.
        Assert.Equal(
            [new TouchPoint(0, TouchPhase.Began, new Vector2(86f, 100f)), new TouchPoint(1, TouchPhase.Began, new Vector2(26f, 270f)), new TouchPoint(2, TouchPhase.Began, new Vector2(266f, 270f))],
            Poll(pointer));

        pointer.Accept(new PointerEvent(PointerEventKind.FingerMove, 0.3f, 0.5f, Finger: 700));
        // The delayed end of finger 2 comes before the later move of finger 1, whose new x is 0.3
        // × 960 − 214 = 74. The mouse did nothing and is still reported, as stationary.
        Assert.Equal(
            [new TouchPoint(0, TouchPhase.Stationary, new Vector2(86f, 100f)), new TouchPoint(2, TouchPhase.Ended, new Vector2(266f, 270f)), new TouchPoint(1, TouchPhase.Moved, new Vector2(74f, 270f))],
            Poll(pointer));

        // The lifted finger's number is free again for the next finger down.
        pointer.Accept(new PointerEvent(PointerEventKind.FingerDown, 0.5f, 0.25f, Finger: 702));
        pointer.Accept(new PointerEvent(PointerEventKind.FingerUp, 0.3f, 0.5f, Finger: 700));
        pointer.Accept(new PointerEvent(PointerEventKind.FingerUp, 0.9f, 0.9f, Finger: 999)); // never pressed here
        // Finger 702 takes number 2 and lands at y = 0.25 × 540 = 135. The lift of the unknown
        // finger 999 leaves no trace.
        Assert.Equal(
            [new TouchPoint(0, TouchPhase.Stationary, new Vector2(86f, 100f)), new TouchPoint(2, TouchPhase.Began, new Vector2(266f, 135f)), new TouchPoint(1, TouchPhase.Ended, new Vector2(74f, 270f))],
            Poll(pointer));

        // The way back, for a player that touches what it sees.
        Assert.Equal(new Vector2(0.5f, 0.25f), pointer.ToWindowShare(new Vector2(266f, 135f)));
    }

    [Fact]
    public void LosingTheWindowCancelsWhatIsHeld()
    {
        // No offset is set here, so a share only needs scaling: the middle of the window is 270,
        // 480.
        var pointer = new PointerTouchSource(useEventHook: true) { WindowPoints = new Vector2(540f, 960f) };
        pointer.Accept(new PointerEvent(PointerEventKind.Down, 100f, 200f));
        pointer.Accept(new PointerEvent(PointerEventKind.FingerDown, 0.5f, 0.5f, Finger: 9));
        // The game must have seen both touches begin; only such touches are owed an end.
        Poll(pointer);
        pointer.Accept(new PointerEvent(PointerEventKind.FingerDown, 0.1f, 0.1f, Finger: 10)); // queued, never seen

        pointer.CancelAll();

        // Both are canceled at their last place. Finger 10 never began for the game, so it gets no
        // cancellation, and its queued press is dropped.
        Assert.Equal([new TouchPoint(0, TouchPhase.Canceled, new Vector2(100f, 200f)), new TouchPoint(1, TouchPhase.Canceled, new Vector2(270f, 480f))], Poll(pointer));
        Assert.Empty(Poll(pointer));

        // The lifts that come after the window is back belong to nothing.
        pointer.Accept(new PointerEvent(PointerEventKind.Up, 100f, 200f));
        // The finger was forgotten on cancelling, so its lift finds no touch to end and must not
        // produce a second one.
        pointer.Accept(new PointerEvent(PointerEventKind.FingerUp, 0.5f, 0.5f, Finger: 9));
        Assert.Empty(Poll(pointer));
    }

    /// <summary>
    /// Poll fills a list given by the caller; a new one each time keeps the results of one frame
    /// apart from the next.
    /// </summary>
    private static List<TouchPoint> Poll(PointerTouchSource pointer)
    {
        var into = new List<TouchPoint>();
        pointer.Poll(into);
        return into;
    }

    private static List<LaneKeyEvent> Poll(KeyboardLaneKeys keys)
    {
        var into = new List<LaneKeyEvent>();
        keys.Poll(into);
        return into;
    }

    /// <summary>
    /// Sorts the given list in place and returns that same list, for use inside an assertion.
    /// </summary>
    private static List<LaneKeyEvent> Sorted(List<LaneKeyEvent> events)
    {
        events.Sort((a, b) => a.Lane.CompareTo(b.Lane));
        return events;
    }
}
