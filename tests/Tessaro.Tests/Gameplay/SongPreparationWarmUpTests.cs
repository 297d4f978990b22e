/*
 * Runs the warm-up directly, where its result must exceed 100, then awaits it through Start, and
 * checks that the two passes together left no file and no log line.
 */
using Ovra.Tessaro;
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Gameplay;

public sealed class SongPreparationWarmUpTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public async Task TheWarmUpMakesTilesOnAWorkerAndLeavesTheWritableFolderAndTheLogAlone()
    {
        Assert.True(SongPreparationWarmUp.Run() > 100);
        await SongPreparationWarmUp.Start();

        Assert.Empty(Directory.EnumerateFileSystemEntries(host.WritableFolderPath));
        Assert.Empty(host.Log.Lines);
    }
}
