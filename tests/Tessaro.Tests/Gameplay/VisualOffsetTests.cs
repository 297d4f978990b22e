using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Gameplay;

/// <summary>The player's visual offset moves where the tiles are drawn, by the distance the field scrolls in that time, and nothing else.</summary>
public sealed class VisualOffsetTests
{
    [Theory]
    [InlineData(100)]
    [InlineData(-60)]
    public void TilesAreDrawnByTheOffsetsScrollWhileTheyArePlayedWhereTheyAre(int offsetMs)
    {
        var plain = Played(0);
        var shifted = Played(offsetMs);

        // The same taps at the same moments hit the same notes: the offset never moves where a tile is played.
        Assert.Equal(plain.Lines, shifted.Lines);
        Assert.Equal(plain.Tiles.Count, shifted.Tiles.Count);
        var expected = -shifted.Speed * offsetMs / 1000f * shifted.PixelsPerUnit;
        Assert.All(plain.Tiles.Zip(shifted.Tiles), p => Assert.Equal(expected, p.Second - p.First, 1));
    }

    [Fact]
    public void AStoredOffsetOutsideItsReachIsNotUsed()
    {
        using var host = new HeadlessHost();
        host.Preferences.SetInt(PlayerSettings.KEY_VISUAL_OFFSET, 5000);
        Assert.Equal(0, new PlayerSettings(host.Preferences).VisualOffsetMs);
        new PlayerSettings(host.Preferences).VisualOffsetMs = -900;
        Assert.Equal(-PlayerSettings.MAX_VISUAL_OFFSET_MS, new PlayerSettings(host.Preferences).VisualOffsetMs);
    }

    private static (List<string> Lines, List<float> Tiles, float Speed, float PixelsPerUnit) Played(int offsetMs)
    {
        using var host = new HeadlessHost();
        host.Preferences.SetInt(PlayerSettings.KEY_VISUAL_OFFSET, offsetMs);
        using var d = new RunDriver(RunDriver.TwoTrack(), host: host);
        d.Start(InputKind.Touch);
        var lines = d.Play(InputKind.Touch, 4);
        var tiles = host.Renderer.LastFrame.Where(i => i.Shape == DrawShape.RoundedRect && i.Color == FieldLook.Tile).Select(i => i.Y).Order().ToList();
        Assert.NotEmpty(tiles);
        Assert.Equal(offsetMs / 1000f, d.Field.VisualOffsetSeconds);
        return (lines, tiles, d.Run.currentRunSpeed, d.Field.noteCamera.PixelsPerUnit);
    }
}
