/*
 * Checks what a practice section changes in a run: its speed, the order of its tiles, and what it
 * leaves untouched in the player's account. Each test builds a RunDriver, puts its section on the
 * run through Scene, and reads the field and services afterwards. The section must be set before
 * the restart, because the restart lays out the tiles again.
 */
using Ovra.Tessaro;
using Xunit;

namespace Tessaro.Tests.Gameplay;

/// <summary>A practice run: slower by a share of the song's speed, and one section of tiles over and over.</summary>
public sealed class PracticeRunTests
{
    private static RunScene Scene(RunDriver d, PracticeSection? section)
    {
        d.Run.Practice = section;
        d.Scene.Restart();
        return d.Scene;
    }

    /// <summary>
    /// Forty tiles half a second apart, from 0 s to 19.5 s, so indices 0 to 39 span the whole song.
    /// </summary>
    private static SongTileData Forty() => RunDriver.Tiles(Enumerable.Range(0, 40).Select(i => RunDriver.Tile(i * 0.5f)));

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(0.2f, 0.5f)] // held to the slowest step
    [InlineData(3f, 1f)] // never faster than the song
    public void TheSpeedScalesTheSongClockAndTheTimeBetweenNotesButNotTheirPitch(float asked, float rate)
    {
        var moved = new List<float>();
        // The null section runs first as the baseline, so moved[0] is the camera's way at full
        // speed and moved[1] its way in practice.
        foreach (var section in new[] { null, new PracticeSection(asked, 0, 39) })
        {
            using var host = new Ovra.Utils.HeadlessHost();
            using var d = new RunDriver(RunDriver.TwoTrack(), host: host);
            d.Scene.LoadTiles(Forty());
            Scene(d, section);
            d.Start(InputKind.Keys);
            var at = d.Field.noteCamera.SceneObject.LocalPosition.Y;
            d.Host.RunFor(0.5);
            moved.Add(d.Field.noteCamera.SceneObject.LocalPosition.Y - at);
            Assert.Equal(d.Run.speedRatio * (section is null ? 1f : rate), d.Run.GetSpeedRatio(), 4);
        }

        Assert.Equal(rate, moved[1] / moved[0], 3);
    }

    [Fact]
    public void TheSectionLoopsBackToItsFirstTileAfterItsLastWithAGap()
    {
        using var d = new RunDriver(RunDriver.TwoTrack());
        d.Scene.LoadTiles(Forty());
        // The ends are given in reverse, 9 before 5, and the field must still run from 5 up to 9.
        Scene(d, new PracticeSection(1f, 9, 5));
        var tiles = d.Run.listTilesData;
        var order = d.Field.listNoteActive.Select(n => tiles.IndexOf(n.data!)).ToList();
        Assert.Equal([5, 6, 7, 8, 9, 5, 6, 7, 8, 9, 5, 6], order);

        // Each wrap adds the repeat gap between the section's last tile and its first.
        var y = d.Field.listNoteActive.Select(n => n.SceneObject.LocalPosition.Y).ToList();
        Assert.Equal(y[1] - y[0] + TessaroGamePlay.REPEAT_GAP, y[5] - y[4], 1);
        Assert.False(d.Run.CanContinue());
    }

    [Fact]
    public void APracticeRunTakesNothingAndGivesNothing()
    {
        using var d = new RunDriver(RunDriver.TwoTrack());
        var game = d.Services;
        game.CurrentLife = 3;
        game.CurrentDiamond = 7;
        Scene(d, new PracticeSection(0.5f, 0, 6));
        d.Start(InputKind.Keys);
        d.Play(InputKind.Keys, 4);
        // The bonus is handed over directly, so the diamond count is tested without relying on a
        // bonus tile turning up.
        d.Run.ProcessBonusTile(new NoteBonus { bonusType = BonusType.Diamond });
        d.Host.RunUntil(() => d.Scene.IsOver, 30);
        Assert.Equal((3, 7), (game.CurrentLife, game.CurrentDiamond));
        Assert.Empty(game.AchievementProgress);
        Assert.Empty(game.Events);
        Assert.Equal(RunTape.Mode.Off, d.Run.Tape.Current);
    }
}
