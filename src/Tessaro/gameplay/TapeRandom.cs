using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The run's random draws (lanes, diamonds) from the game's random source, each one written down while a run is
/// recorded and handed back in the same order while it is played back, so the tiles fall where they fell.
/// </summary>
public sealed class TapeRandom(IRandom source) : IRandom
{
    private List<float>? recording;
    private List<float>? playing;
    private int next;

    public void Record(List<float> into)
    {
        recording = into;
        playing = null;
    }

    public void Play(List<float> from)
    {
        playing = from;
        recording = null;
        next = 0;
    }

    public void Stop()
    {
        recording = null;
        playing = null;
    }

    public float Range(float min, float max) => Take(source.Range(min, max), min, max);

    public int Range(int min, int max) => (int)Take(source.Range(min, max), min, Math.Max(min, max - 1));

    private float Take(float drawn, float min, float max)
    {
        if (playing is not null)
        {
            // A recorded value outside the asked range is no value of this run: the game's own draw stands.
            return next < playing.Count && playing[next] >= min && playing[next] <= max ? playing[next++] : drawn;
        }

        recording?.Add(drawn);
        return drawn;
    }
}
