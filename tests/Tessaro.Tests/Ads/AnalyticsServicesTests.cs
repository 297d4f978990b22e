/*
 * Checks how AnalyticsSettings reads the game configuration and how AnalyticsServices joins the
 * event helper, the local log and the uploader on a headless host. The end-to-end tests create the
 * services from a configuration, log through Helper or Gameplay, and then compare the log file
 * with the requests caught by FakeHttp, running the host for 31 seconds where uploads matter. The
 * host's clock starts at AnalyticsFolder.Start, the moment AnalyticsFolder.Line writes into its
 * expected text, so events are logged before the host runs on.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Ads;

public sealed class AnalyticsServicesTests : IDisposable
{
    /// <summary>
    /// The same FakeHttp is handed to the host and read by the tests; field initialisers run before
    /// the constructor body, so it exists when the host is built.
    /// </summary>
    private readonly FakeHttp http = new();
    private readonly HeadlessHost host;

    public AnalyticsServicesTests() => host = new HeadlessHost(clock: new ManualClock(AnalyticsFolder.Start), http: http);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0L, AnalyticsEventLog.DefaultMaxBytes, true)]
    [InlineData(-5L, AnalyticsEventLog.DefaultMaxBytes, true)]
    [InlineData(AnalyticsSettings.MinLogBytes - 1, AnalyticsEventLog.DefaultMaxBytes, true)]
    [InlineData(AnalyticsSettings.MinLogBytes, AnalyticsSettings.MinLogBytes, false)]
    [InlineData(AnalyticsSettings.MaxLogBytes, AnalyticsSettings.MaxLogBytes, false)]
    [InlineData(AnalyticsSettings.MaxLogBytes + 1, AnalyticsEventLog.DefaultMaxBytes, true)]
    public void ALogLimitOutOfRangeFallsBackToTheDefaultWithAWarning(long configured, long used, bool warned)
    {
        var log = new MemoryLog();
        var settings = AnalyticsSettings.FromConfig(new GameConfigModel { analyticsLogMaxBytes = configured }, log);
        // One log line means the configured value was replaced, none that it was used. MinLogBytes
        // and MaxLogBytes are themselves accepted, while one below or one above falls back to
        // DefaultMaxBytes instead of being clamped to the nearer limit.
        Assert.Equal((used, warned), (settings.LogMaxBytes, log.Lines.Count == 1));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData(" ", null)]
    [InlineData(" https://collect.example.org/e ", "https://collect.example.org/e")]
    public void TheEndpointIsTrimmedAndABlankOneIsNone(string? configured, string? used) =>
        Assert.Equal(used, AnalyticsSettings.FromConfig(new GameConfigModel { analyticsEndpoint = configured }, NullLog.Instance).Endpoint);

    [Fact]
    public void TheBuiltInConfigurationKeepsAnalyticsOnLocallyWithAOneMegabyteLog()
    {
        var config = FileUtilities.DeserializeObjectFromText<GameConfigModel>(host.Resources.LoadText(GameManager.GAME_CONFIG_FILE))!;
        var settings = AnalyticsSettings.FromConfig(config, host.Log);

        Assert.Equal(new AnalyticsSettings { Enabled = true, LogMaxBytes = 1024 * 1024, Endpoint = null }, settings);
        // An empty JSON object sets no field, so this holds the model's own defaults to the same
        // settings as the defaults of AnalyticsSettings.
        Assert.Equal(new AnalyticsSettings(), AnalyticsSettings.FromConfig(FileUtilities.DeserializeObjectFromText<GameConfigModel>("{}"), host.Log));
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void WithAnEndpointEveryEventGoesToTheLogAndInABatchToTheServerAsTheFramesRun()
    {
        using var analytics = AnalyticsServices.Create(host.Runtime, new GameConfigModel { analyticsEndpoint = "https://collect.example.org/e" });
        analytics.Helper.LogOpenScene("SongList");
        analytics.Gameplay.LogClickItem("Play song in HOME");

        host.RunFor(31);

        var lines = File.ReadAllLines(Path.Combine(host.WritableFolderPath, AnalyticsEventLog.FileName));
        Assert.Equal(
            [
                AnalyticsFolder.Line("Open Scene", "\"Scene name\": \"SongList\""),
                AnalyticsFolder.Line("Click", "\"item\": \"Play song in HOME\""),
            ],
            lines);
        // The body is rebuilt from the lines read off disk, so the upload must repeat the logged
        // text exactly, in the same order and in one request.
        Assert.Equal("{\"events\": [" + string.Join(", ", lines) + "]}", Assert.Single(http.Posts).Body);
    }

    [Fact]
    public void FeedbackStaysInTheLocalLogCutToItsLimitAndIsNeverPosted()
    {
        using var analytics = AnalyticsServices.Create(host.Runtime, new GameConfigModel { analyticsEndpoint = "https://collect.example.org/e" });

        // The limit falls inside a character pair: the pair goes whole.
        var text = new string('a', AnalyticsHelper.MAX_FEEDBACK_CHARS - 1) + "\U0001F3B9" + "tail";
        // With a limit of N, the letters fill N - 1 places and the pair would take places N and N
        // + 1; cutting at N would split it, so N - 1 letters remain.
        analytics.Helper.LogFeedback(text);
        analytics.Helper.LogGameStarted();
        host.RunFor(31);

        var lines = File.ReadAllLines(Path.Combine(host.WritableFolderPath, AnalyticsEventLog.FileName));
        Assert.Equal(2, lines.Length);
        using (var feedback = System.Text.Json.JsonDocument.Parse(lines[0]))
        {
            Assert.Equal("feedback", feedback.RootElement.GetProperty("name").GetString());
            Assert.Equal(new string('a', AnalyticsHelper.MAX_FEEDBACK_CHARS - 1), feedback.RootElement.GetProperty("parameters").GetProperty("text").GetString());
        }

        // The feedback is lines[0] and is missing from the body, while the game start logged after
        // it is posted, which shows the uploader was working.
        Assert.Equal("{\"events\": [" + lines[1] + "]}", Assert.Single(http.Posts).Body);
    }

    [Fact]
    public void SwitchedOffInTheConfigurationNothingIsWrittenOrPosted()
    {
        using var analytics = AnalyticsServices.Create(host.Runtime, new GameConfigModel { analyticsEnabled = false, analyticsEndpoint = "https://collect.example.org/e" });
        analytics.Helper.LogGameStarted();
        analytics.Gameplay.LogSongStart("Canon in D");
        host.RunFor(31);

        Assert.False(File.Exists(Path.Combine(host.WritableFolderPath, AnalyticsEventLog.FileName)));
        Assert.Empty(http.Posts);
    }

    [Fact]
    public void ARefusedEndpointLeavesTheLocalLogWorking()
    {
        using var analytics = AnalyticsServices.Create(host.Runtime, new GameConfigModel { analyticsEndpoint = "ftp://collect.example.org/e" });
        analytics.Helper.LogGameStarted();

        // The ftp address yields no uploader and one logged line, yet the event still reaches the
        // file.
        Assert.Null(analytics.Uploader);
        Assert.Single(host.Log.Lines);
        Assert.Equal([AnalyticsFolder.Line("game started")], File.ReadAllLines(Path.Combine(host.WritableFolderPath, AnalyticsEventLog.FileName)));
    }
}
