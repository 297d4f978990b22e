using System.Globalization;
using Ovra.Tessaro;
using Xunit;

namespace Tessaro.Tests.Gameplay;

/// <summary>The speed rules on their own, without a runtime: the table a run takes, what each record earns, and the increase that waits for a ramp.</summary>
public sealed class RunSpeedTests
{
    private static readonly float[] BuiltIn = [1f, 1.1f, 1.25f, 1.5f, 1.8f, 0.05f];

    public static readonly TheoryData<float[]?, float[]?, float[], float[]?> Tables = new()
    {
        // the song's table, the configured one -> the run's table, the song's table after
        { [1f, 2f], [3f, 4f], [1f, 2f], [1f, 2f] },
        { null, [3f, 4f], [3f, 4f], [3f, 4f] },
        { [], [3f, 4f], [3f, 4f], [3f, 4f] },
        { null, [], BuiltIn, null },
        { null, null, BuiltIn, null },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void TheSongsTableComesFirstThenTheConfiguredOneWhichTheSongKeeps(float[]? own, float[]? configured, float[] expected, float[]? songAfter)
    {
        var song = new SongDataModel { speedPerStar = own?.ToList() };
        var config = configured is null ? null : new GameConfigModel { defaultSpeedTable = [.. configured] };
        var speed = new RunSpeed();
        speed.speedTableNotes.Add(99f);

        speed.PrepareSpeedTableNotes(song, config);

        Assert.Equal(expected, speed.speedTableNotes);
        Assert.Equal(songAfter, song.speedPerStar?.ToArray());
    }

    [Theory]
    [InlineData(new[] { 1f, 1.1f, 1.25f, 1.5f, 1.8f, 0.05f }, "-, -, 2.2, 2.5, 3, 3.6")]

    // The last entry is the endless phase's growth, never a record's speed; a table without one gives its first.
    [InlineData(new[] { 1f, 1.5f }, "-, -, 2, 2, 2, 2")]
    [InlineData(new[] { 1.2f }, "-, -, 2.4, 2.4, 2.4, 2.4")]
    [InlineData(new float[0], "-, -, 2, 2, 2, 2")]
    public void EachRecordFromTheThirdEarnsItsTableEntryOfTheBaseSpeed(float[] table, string expected)
    {
        var speed = new RunSpeed { baseRunSpeed = 2f, speedTableNotes = [.. table] };
        var targets = Enumerable.Range(1, 6).Select(r => speed.TargetForRecord(r, out var t) ? t.ToString("0.##", CultureInfo.InvariantCulture) : "-");
        Assert.Equal(expected, string.Join(", ", targets));
    }

    [Theory]
    [InlineData(5f, 10f, "5")]
    [InlineData(2.5f, 10f, "none")] // below the speed the ramp reached
    [InlineData(5f, 3f, "none")] // the ramp ended at the ceiling
    public void AnIncreaseAimedAtDuringARampStartsOnceWhenItEndsIfItStillRaisesTheSpeed(float aimed, float ceiling, string expected)
    {
        var speed = new RunSpeed { maxRunSpeed = ceiling };
        Assert.True(speed.BeginRamp(2f, 3f, 0.3f, 0.1f));
        Assert.False(speed.Aim(aimed));

        for (var i = 0; i < 10 && speed.RampRunning; i++)
        {
            speed.StepRamp(0.1f);
        }

        var first = speed.EndRamp(out var next) ? next.ToString("0.##", CultureInfo.InvariantCulture) : "none";
        Assert.Equal((expected, false, false), (first, speed.EndRamp(out _), speed.isIncreasingSpeed));
    }
}
