/*
 * Checks the shipped texts and achievement tables against what the game expects of them. One test
 * gathers text keys from the screens, the config tips and the achievements, and looks each up in
 * every language. The other checks the cell shapes of the two achievement files and that they
 * agree with each other. Both read through the resources of a host made for the test and disposed
 * after it.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Content;

public sealed class BuiltInContentTests : IDisposable
{
    /// <summary>The keys the screens and popups look up by name.</summary>
    private static readonly string[] ScreenKeys =
    [
        "pu_exit_title", "pu_exit_btn_no", "pu_exit_btn_yes", "182", "183", "227", "exit_online",
        "maingame_downloading", "maingame_preparing", "maingame_highscore", "er_download_song_failed", "er_parse_song_failed",
        "pu_continue_encourage1", "pu_continue_encourage2", "pu_continue_encourage3", "pu_continue_encourage4",
        "pu_continue_supportive1", "pu_continue_supportive2", "deficientstarunlocksongs", "pu_daily_day",
        "pu_rate_star1", "pu_rate_star2", "pu_rate_star3", "pu_rate_star4", "pu_rate_star5",
        "pu_rewardloadfailed_title", "pu_rewardloadfailed_btn_ok",
        "songlist_title", "songlist_empty", "songlist_play", "songlist_hot", "songlist_new", "songlist_ranking_offline",
        "songlist_ranking_ok", "unlock_title", "unlock_more", "unlock_close",
    ];

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void EveryKeyTheGameShowsHasATextInEveryLanguage()
    {
        var resources = host.Resources;
        var table = new Localization();
        Assert.True(table.Load(resources.LoadBytes(GameManager.LOCALIZATION_DATA_FILE)));
        var config = FileUtilities.DeserializeObjectFromText<GameConfigModel>(resources.LoadText(GameManager.GAME_CONFIG_FILE))!;
        // The first row is the header; cells 1 and 2 of the others are text keys.
        var achievements = CsvReader.ReadAll(resources.LoadText(GameManager.ACHIEVEMENT_FILE)).Skip(1).ToList();
        // Without these two checks, an empty source would let the test pass with nothing looked
        // up.
        Assert.NotEmpty(config.tipsKey);
        Assert.NotEmpty(achievements);

        var keys = ScreenKeys.Concat(config.tipsKey).Concat(achievements.SelectMany(a => new[] { a[1], a[2] }));
        // Gathers key/language pairs, so a failure lists the gaps together instead of stopping at
        // the first.
        var missing = keys.SelectMany(k => table.Languages.Where(l => string.IsNullOrEmpty(table.Get(k, l))).Select(l => k + "/" + l)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void AchievementTextsHaveTheirShapes()
    {
        var properties = CsvReader.ReadAll(host.Resources.LoadText(GameManager.ACHIEVEMENT_PROPERTY_FILE));
        var achievements = CsvReader.ReadAll(host.Resources.LoadText(GameManager.ACHIEVEMENT_FILE));

        Assert.All(properties.Skip(1), p => Assert.True(p.Count == 3 && int.TryParse(p[1], System.Globalization.CultureInfo.InvariantCulture, out _), string.Join(",", p)));
        var known = properties.Skip(1).Select(p => p[0]).ToHashSet();
        Assert.All(achievements.Skip(1), a =>
        {
            Assert.Equal(9, a.Count);
            // A property may be a counter's daily or weekly copy: "numTurnPlayed.daily".
            Assert.Matches(@"^(\[[A-Za-z0-9]+(\.[a-z]+)?,[<>=]+,\d+\])+$", a[4]);
            // One or more bracketed rewards: "[50,diamond][1,life]" passes, "[50,gold]" does not.
            Assert.Matches(@"^(\[\d+,(diamond|life)\])+$", a[5]);
            // Takes the name in the first condition only: "[numTurnPlayed.daily,>=,5]" gives
            // "numTurnPlayed.daily", which must be listed with its suffix. The pattern check above
            // has to come first, as it guarantees the comma that ends the slice.
            Assert.Contains(a[4][1..a[4].IndexOf(',', StringComparison.Ordinal)], known);
        });
    }
}
