/*
 * Pins the exact JSON lines that AnalyticsHelper operations write to the local event log. The
 * Operations table pairs a call with its expected line; one test runs the whole table with the
 * helper on, another with it off. AnalyticsFolder supplies the helper, a clock that stands at
 * AnalyticsFolder.Start until moved, and a temporary folder. The tests read the log file straight
 * after the calls, so a line has to be readable there while the log is still open. Other tests
 * cover times, escaping, null texts and a sink that throws.
 */
using System.Text.Json;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Ads;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>Every operation in turn, with the line it must leave in the log (null: nothing at all).</summary>
    private static readonly (string Label, Action<AnalyticsHelper> Call, string? Line)[] Operations =
    [
        ("LogLevelStarted", a => a.LogLevelStarted("Canon in D"), AnalyticsFolder.Line("Start Level", "\"Song name\": \"Canon in D\"")),
        ("LogLevelFinished", a => a.LogLevelFinished("Canon in D", 4321, 3, 2), AnalyticsFolder.Line("Level Finished", "\"stars\": 3, \"crowns\": 2")),
        ("LogSongstart", a => a.LogSongstart("Canon in D"), AnalyticsFolder.Line("Song start", "\"Song_name\": \"Canon in D\"")),
        ("LogClickItem", a => a.LogClickItem("Auto Play"), AnalyticsFolder.Line("Click", "\"item\": \"Auto Play\"")),
        ("LogOpenScene", a => a.LogOpenScene("SongList"), AnalyticsFolder.Line("Open Scene", "\"Scene name\": \"SongList\"")),
        ("LogBuyInGameItem", a => a.LogBuyInGameItem("Songs042", 1, 150), AnalyticsFolder.Line("Buy Ingame Item", "\"Item Type\": \"Songs042\", \"Quantity\": 1, \"Price\": 150")),
        ("LogBuyPremiumSong", a => a.LogBuyPremiumSong("Gymnopedie"), AnalyticsFolder.Line("Premium song purchase", "\"song_name\": \"Gymnopedie\"")),
        ("LogClaimDailyReward", a => a.LogClaimDailyReward(4), AnalyticsFolder.Line("Daily reward", "\"Day\": \"4\"")),
        ("LogClaimAchievement", a => a.LogClaimAchievement("ach_07"), AnalyticsFolder.Line("Claimed", "\"achievement\": \"ach_07\"")),
        ("LogUnlockAchievement", a => a.LogUnlockAchievement("ach_08"), AnalyticsFolder.Line("Unlocked", "\"achievement\": \"ach_08\"")),
        ("LogClamiableAchievement", a => a.LogClamiableAchievement("First steps"), AnalyticsFolder.Line("Achievement claimable", "\"Name of the achievement\": \"First steps\"")),
        ("LogClaimedAchievement", a => a.LogClaimedAchievement("First steps"), AnalyticsFolder.Line("Achievement claimed", "\"Name of the achievement\": \"First steps\"")),
        ("LogFeedback", a => a.LogFeedback("More songs\nA metronome"), AnalyticsFolder.Line("feedback", "\"text\": \"More songs\\nA metronome\"")),
        ("LogABTest", a => a.LogABTest("tile_colour", "blue"), AnalyticsFolder.Line("AB TEST", "\"tile_colour\": \"blue\"")),
        ("LogAdExpired", a => a.LogAdExpired("unit-3"), AnalyticsFolder.Line("AD Expired", "\"AD Expired\": \"unit-3\"")),
        ("LogFullScreenAds show", a => a.LogFullScreenAds("show"), AnalyticsFolder.Line("Ads full show")),
        ("LogFullScreenAds click", a => a.LogFullScreenAds("click"), AnalyticsFolder.Line("Ads full click")),
        ("LogRewardedvideo", a => a.LogRewardedvideo("show"), AnalyticsFolder.Line("Rewarded video show")),
        ("LogFBLogin", a => a.LogFBLogin(), AnalyticsFolder.Line("FB login")),
        ("LogGameStarted", a => a.LogGameStarted(), AnalyticsFolder.Line("game started")),
        ("LogOnline", a => a.LogOnline("online lobby"), AnalyticsFolder.Line("online lobby")),
        ("Initialize", a => a.Initialize(), null),
        ("LogGameOpened", a => a.LogGameOpened(7), null),
        ("LogShareSocial", a => a.LogShareSocial("Canon in D"), null),
        ("SetGAID", a => a.SetGAID("android", "ios", "other", alsoUseGA: true), null),
    ];

    /// <summary>
    /// The test framework builds a new instance of this class for each test, so each test starts
    /// with an empty folder and deletes it through Dispose.
    /// </summary>
    private readonly AnalyticsFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void EveryOperationWritesItsEventWithItsKeysInOrderAndNothingOfTheOneBefore()
    {
        var expected = new List<string>();
        var actual = new List<string>();
        foreach (var (label, call, line) in Operations)
        {
            // The log grows through the whole loop, so the count from before the call marks where
            // this operation's own lines begin.
            var before = folder.Lines().Length;
            call(folder.Helper);
            expected.Add(label + " -> " + (line ?? "nothing"));
            var added = folder.Lines()[before..];
            // An operation that writes two lines shows up with them joined by a bar, and one that
            // writes none as "nothing", so a mismatch names the operation instead of a bare index.
            actual.Add(label + " -> " + (added.Length == 0 ? "nothing" : string.Join(" | ", added)));
        }

        // The lists are compared after the loop, so an operation with a wrong line does not keep
        // the later ones from running.
        Assert.Equal(expected, actual);
        Assert.Empty(folder.Log.Lines);
        foreach (var line in folder.Lines())
        {
            using var parsed = JsonDocument.Parse(line);
            Assert.Equal(JsonValueKind.Object, parsed.RootElement.GetProperty("parameters").ValueKind);
        }
    }

    [Fact]
    public void SwitchedOffNothingIsWrittenForAnyOperationAndSwitchedOnAgainItResumes()
    {
        folder.Helper.Enabled = false;
        foreach (var (_, call, _) in Operations)
        {
            call(folder.Helper);
        }

        // The folder has no entries at all, so neither building the log nor a call with the helper
        // off creates the file.
        Assert.Empty(folder.Entries());

        folder.Helper.Enabled = true;
        folder.Helper.LogFBLogin();
        Assert.Equal([AnalyticsFolder.Line("FB login")], folder.Lines());
    }

    [Fact]
    public void LevelFinishedCarriesOnlyStarsAndCrownsAfterAnEventWithMoreParameters()
    {
        var helper = folder.Helper;
        helper.LogBuyInGameItem("life", 10, 9);
        helper.LogLevelFinished("Für Elise", 999_999, 1, 0);
        // Parameters still shows the last event after it was written, so it reveals leftovers: the
        // three keys of the purchase must be gone, and the 999_999 passed in gets no key of its
        // own.
        Assert.Equal(["stars", "crowns"], helper.Parameters.Select(p => p.Key));
        helper.LogGameStarted();
        Assert.Empty(helper.Parameters);

        Assert.Equal(
            [
                AnalyticsFolder.Line("Buy Ingame Item", "\"Item Type\": \"life\", \"Quantity\": 10, \"Price\": 9"),
                AnalyticsFolder.Line("Level Finished", "\"stars\": 1, \"crowns\": 0"),
                AnalyticsFolder.Line("game started"),
            ],
            folder.Lines());
    }

    [Fact]
    public void TimesAreUtcWithMillisecondsFromTheClock()
    {
        // Advance counts in seconds: 0.25 past 10:00:00 must appear as .250, with all three digits
        // of the milliseconds.
        folder.Clock.Advance(0.25);
        folder.Helper.LogOpenScene("Home");
        // SetUtcNow jumps to another date, whose one-digit month, day, hour, minute and second
        // must be padded with zeros.
        folder.Clock.SetUtcNow(new DateTime(2027, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc));
        folder.Helper.LogOpenScene("Home");

        var times = folder.Lines().Select(l => JsonDocument.Parse(l).RootElement.GetProperty("time").GetString());
        Assert.Equal(["2026-12-24T10:00:00.250Z", "2027-01-02T03:04:05.678Z"], times);
    }

    [Fact]
    public void TextsAreEscapedSoEveryLineIsOneJsonObjectThatReadsBackTheSameText()
    {
        (string Given, string Written, string ReadBack)[] cases =
        [
            ("say \"hi\"", "say \\\"hi\\\"", "say \"hi\""),
            ("C:\\songs\\", "C:\\\\songs\\\\", "C:\\songs\\"),
            ("two\nlines\r\tand\bbell\f", "two\\nlines\\r\\tand\\bbell\\f", "two\nlines\r\tand\bbell\f"),
            ("nul\0 esc\u001b del\u007f", "nul\\u0000 esc\\u001b del\u007f", "nul\0 esc\u001b del\u007f"),
            ("sep\u2028para\u2029", "sep\\u2028para\\u2029", "sep\u2028para\u2029"),
            ("Für Elise 月光 🎹", "Für Elise 月光 🎹", "Für Elise 月光 🎹"),
            ("lone \uD83C high, lone \uDFB9 low", "lone \uFFFD high, lone \uFFFD low", "lone \uFFFD high, lone \uFFFD low"),
            ("</script> & 'x'", "</script> & 'x'", "</script> & 'x'"),
        ];

        foreach (var (given, _, _) in cases)
        {
            // Each text serves as both key and value, so the escaping is checked in both places.
            folder.Helper.LogABTest(given, given);
        }

        var lines = folder.Lines();
        Assert.Equal(cases.Length, lines.Length);
        for (var i = 0; i < cases.Length; i++)
        {
            var written = "\"" + cases[i].Written + "\"";
            // The line is compared as raw text first, since different escapes can parse to the
            // same string; the parse after it then shows that the line is valid JSON.
            Assert.Equal(AnalyticsFolder.Line("AB TEST", written + ": " + written), lines[i]);
            using var parsed = JsonDocument.Parse(lines[i]);
            var parameter = Assert.Single(parsed.RootElement.GetProperty("parameters").EnumerateObject());
            // ReadBack differs from Given in one case: an unpaired surrogate has no valid UTF-8
            // form, so it is written as U+FFFD and the half that was given is lost.
            Assert.Equal((cases[i].ReadBack, cases[i].ReadBack), (parameter.Name, parameter.Value.GetString()));
        }
    }

    [Fact]
    public void MissingTextsAreSentAsEmptyTexts()
    {
        folder.Helper.LogClickItem(null);
        folder.Helper.LogABTest(null, null);
        folder.Helper.LogOnline(null);

        // A null becomes an empty string wherever it lands: as a value for the click, as key and
        // value for the AB test, and as the event name itself for LogOnline.
        Assert.Equal(
            [AnalyticsFolder.Line("Click", "\"item\": \"\""), AnalyticsFolder.Line("AB TEST", "\"\": \"\""), AnalyticsFolder.Line(string.Empty)],
            folder.Lines());
    }

    [Fact]
    public void TheRunsReportsBecomeSongStartAndClick()
    {
        // AnalyticsGameplayEvents writes through the same helper, so its calls land in the same
        // file with the helper's event names and key names.
        var gameplay = new AnalyticsGameplayEvents(folder.Helper);
        gameplay.LogSongStart("Canon in D");
        gameplay.LogClickItem("Continue Game");
        gameplay.LogSongStart(null);

        Assert.Equal(
            [
                AnalyticsFolder.Line("Song start", "\"Song_name\": \"Canon in D\""),
                AnalyticsFolder.Line("Click", "\"item\": \"Continue Game\""),
                AnalyticsFolder.Line("Song start", "\"Song_name\": \"\""),
            ],
            folder.Lines());
    }

    [Fact]
    public void ASinkThatThrowsIsReportedOnceAndNeverReachesTheGame()
    {
        var log = new MemoryLog();
        var helper = new AnalyticsHelper(new ThrowingSink(), folder.Clock, log);

        // Both calls reach a sink that throws. Neither exception comes out, and the warning names
        // Open Scene because the second failure is not logged.
        helper.LogOpenScene("Home");
        helper.LogFBLogin();

        var warning = Assert.Single(log.Lines);
        Assert.Equal(new LogLine(LogLevel.Warning, "Analytics event Open Scene could not be recorded: sink broke"), warning);
    }

    private sealed class ThrowingSink : IAnalyticsSink
    {
        public void Send(DateTime utcTime, string name, IReadOnlyList<KeyValuePair<string, AnalyticsValue>> parameters) =>
            throw new InvalidOperationException("sink broke");
    }
}
