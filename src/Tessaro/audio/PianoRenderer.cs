using System.Buffers.Binary;
using System.Globalization;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// Renders notes offline through the piano's sample set with the rules of the live native path: every note starts
/// its key's sample at its own time, at its volume times the master volume, on a pool of
/// <see cref="AudioManager.maxSFXStream"/> streams that steals the oldest. Writes 16-bit stereo WAV.
/// </summary>
public sealed class PianoRenderer
{
    public const int OutputRate = 48000;

    // Frames mixed per step between note starts; starts themselves land on their exact frame.
    private const int BlockFrames = 1024;

    private readonly IResources resources;
    private readonly ISampleDecoder decoder;
    private readonly Dictionary<int, PcmSample?> samples = new(100);

    public PianoRenderer(IResources resources, ISampleDecoder decoder, int maxStreams = 5, float masterVolume = 0.8f)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(decoder);
        this.resources = resources;
        this.decoder = decoder;
        MaxStreams = maxStreams;
        MasterVolume = masterVolume;
    }

    public int MaxStreams { get; }

    public float MasterVolume { get; }

    /// <summary>How many of the 88 keys have a sample.</summary>
    public int AvailableKeys()
    {
        var n = 0;
        for (var key = MidiPlayer.FIRST_KEY; key <= MidiPlayer.LAST_KEY; key++)
        {
            n += resources.Exists(PathOf(key)) ? 1 : 0;
        }

        return n;
    }

    /// <summary>The packaged sample of a key, as the native path names it ("Piano/60.ogg").</summary>
    public static string PathOf(int key) =>
        MidiPlayer.PIANO_FOLDER + Path.DirectorySeparatorChar + key.ToString(CultureInfo.InvariantCulture) + ".ogg";

    /// <summary>Writes the notes as a WAV file to a seekable stream, until the last sound has died away.</summary>
    /// <exception cref="InvalidDataException">A sample of the set cannot be decoded.</exception>
    public PianoRenderResult Render(IReadOnlyList<NoteData> notes, Stream wav)
    {
        ArgumentNullException.ThrowIfNull(notes);
        ArgumentNullException.ThrowIfNull(wav);
        if (!wav.CanSeek)
        {
            throw new ArgumentException("the output must be seekable", nameof(wav));
        }

        // A stable sort: notes of one instant start in list order, as a tile's would.
        var byTime = notes.OrderBy(n => n.timeAppear).ToArray();

        var start = wav.Position;
        Span<byte> header = stackalloc byte[WavFile.HeaderSize];
        wav.Write(header);

        var mixer = new Mixer(MaxStreams, OutputRate);
        var output = new Output(wav);
        int played = 0, silent = 0;
        foreach (var note in byTime)
        {
            var at = (long)Math.Round(Math.Max(0.0, note.timeAppear) * OutputRate);
            output.MixUntil(mixer, at);
            var sample = SampleOf(note.nodeID);
            if (sample is null)
            {
                silent++;
                continue;
            }

            var volume = note.volume * MasterVolume;
            mixer.Play(sample, volume, volume, 1, 0, 1f);
            played++;
        }

        while (!mixer.IsSilent)
        {
            output.MixUntil(mixer, output.Frames + BlockFrames);
        }

        var end = wav.Position;
        WavFile.WriteHeader(header, 2, OutputRate, end - start - WavFile.HeaderSize);
        wav.Position = start;
        wav.Write(header);
        wav.Position = end;
        return new PianoRenderResult(played, silent, output.Frames, output.Clipped, output.Peak);
    }

    private PcmSample? SampleOf(int key)
    {
        if (key is < MidiPlayer.FIRST_KEY or > MidiPlayer.LAST_KEY)
        {
            return null;
        }

        if (!samples.TryGetValue(key, out var sample))
        {
            var path = PathOf(key);
            var bytes = resources.LoadBytes(path);
            sample = bytes is null ? null : decoder.Decode(path, bytes);
            samples[key] = sample;
        }

        return sample;
    }

    private sealed class Output(Stream wav)
    {
        private readonly float[] mix = new float[BlockFrames * 2];
        private readonly short[] pcm = new short[BlockFrames * 2];
        private readonly byte[] bytes = new byte[BlockFrames * 4];

        public long Frames { get; private set; }

        public int Clipped { get; private set; }

        public float Peak { get; private set; }

        public void MixUntil(Mixer mixer, long frame)
        {
            while (Frames < frame)
            {
                var n = (int)Math.Min(BlockFrames, frame - Frames);
                var block = mix.AsSpan(0, n * 2);
                mixer.Mix(block);
                foreach (var s in block)
                {
                    Peak = MathF.Max(Peak, MathF.Abs(s));
                }

                Clipped += Mixer.ToInt16(block, pcm);
                for (var i = 0; i < n * 2; i++)
                {
                    BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), pcm[i]);
                }

                wav.Write(bytes, 0, n * 4);
                Frames += n;
            }
        }
    }
}
