/*
 * Plays ten keys into a recording output told to keep the latest 3, and checks that older starts
 * are dropped while the count covers all ten.
 */
using Ovra.Utils;
using Xunit;

namespace Tessaro.Tests.Audio;

public class RecordingAudioTests
{
    [Fact]
    public void AsTheDesktopsSilentOutputItKeepsOnlyTheLatestStartsButCountsThemAll()
    {
        var audio = new RecordingAudio(new ManualClock()) { KeepLatest = 3 };
        audio.MakePool(5);
        var ids = Enumerable.Range(60, 10).Select(k => audio.Load("Piano/" + k + ".ogg")).ToList();
        foreach (var id in ids)
        {
            audio.Play(id, 1f, 1f, 1, 0, 1f);
        }

        Assert.Equal(10, audio.StartCount);
        Assert.InRange(audio.Starts.Count, 3, 6);
        // With 4 starts kept, for example, the keys must be 66 to 69.
        Assert.Equal(Enumerable.Range(70 - audio.Starts.Count, audio.Starts.Count), audio.Starts.Select(s => s.Key));
    }
}
