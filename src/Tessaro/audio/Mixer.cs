/*
 * Keeps two parallel arrays, sounding voices and fading tails, with one entry of each per stream
 * slot. Play asks the pool for a slot, moves a voice still sounding there into the tails and
 * writes the new one in its place. Mix runs both arrays through Render, which clears an entry when
 * its sample or fade ends. Starts and stops take effect at the first frame of the next Mix, so a
 * caller that needs exact timing mixes up to the event first.
 */
namespace Ovra.Utils;

/// <summary>
/// Mixes decoded samples into stereo float frames, with the stream pool's stealing rules. Used by the offline
/// renderer and by any device fed from our own audio thread. Not thread-safe: one caller at a time.
/// </summary>
public sealed class Mixer
{
    // A new note fades in over this many output frames and a stolen or stopped one fades out over the release, so
    // neither a start nor a steal clicks.
    private const int AttackFrames = 32;
    private const int ReleaseFrames = 240;

    /// <summary>
    /// In both arrays an entry with a null Sample is free; Play, Mix and IsSilent go by that.
    /// </summary>
    private readonly Voice[] voices;
    private readonly Voice[] tails;
    private readonly StreamPool pool;

    public Mixer(int maxStreams, int outputRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(outputRate, 1);
        pool = new StreamPool(maxStreams);
        voices = new Voice[maxStreams];
        tails = new Voice[maxStreams];
        OutputRate = outputRate;
    }

    public int OutputRate { get; }

    public int MaxStreams => voices.Length;

    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (var v in voices)
            {
                n += v.Sample is null ? 0 : 1;
            }

            return n;
        }
    }

    /// <summary>True when nothing sounds, fading tails included.</summary>
    public bool IsSilent
    {
        get
        {
            for (var i = 0; i < voices.Length; i++)
            {
                if (voices[i].Sample is not null || tails[i].Sample is not null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Starts a sample; returns the stream id, or 0 when it does not play. loop: 0 once, -1 forever, n extra times.</summary>
    public int Play(PcmSample sample, float leftVolume, float rightVolume, int priority = 1, int loop = 0, float rate = 1f)
    {
        Span<bool> busy = stackalloc bool[voices.Length];
        for (var i = 0; i < voices.Length; i++)
        {
            busy[i] = voices[i].Sample is not null;
        }

        var slot = pool.Choose(busy, priority);
        // Both refusals come before any voice is touched, so what is sounding plays on.
        if (slot < 0 || rate <= 0f)
        {
            return 0;
        }

        if (voices[slot].Sample is not null)
        {
            Release(slot);
        }

        // Step counts source frames per output frame: a 24000 Hz sample at rate 1 on a 48000 Hz
        // output advances by 0.5.
        voices[slot] = new Voice
        {
            Sample = sample,
            Step = rate * sample.SampleRate / OutputRate,
            Left = leftVolume,
            Right = rightVolume,
            LoopsLeft = loop,
            Envelope = 0f,
            EnvelopeStep = 1f / AttackFrames,
        };
        return pool.Assign(slot, priority);
    }

    public void Stop(int streamId)
    {
        // The pool is not told when a voice ends by itself, so a known id can still lead to an
        // empty slot.
        var slot = pool.SlotOf(streamId);
        if (slot >= 0 && voices[slot].Sample is not null)
        {
            Release(slot);
        }
    }

    public void StopAll()
    {
        // Cuts at once, without the release fade.
        Array.Clear(voices);
        Array.Clear(tails);
    }

    /// <summary>Adds nothing to, but overwrites, <paramref name="stereo"/>: interleaved left/right frames.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].Sample is not null)
            {
                Render(ref voices[i], stereo);
            }

            if (tails[i].Sample is not null)
            {
                Render(ref tails[i], stereo);
            }
        }
    }

    /// <summary>Float frames to 16-bit, clamped; returns how many samples had to be clamped.</summary>
    public static int ToInt16(ReadOnlySpan<float> source, Span<short> destination)
    {
        var clipped = 0;
        for (var i = 0; i < source.Length; i++)
        {
            // 1 becomes 32767; 1.5 gives 49150.5, which is clamped and counted. The destination
            // must be at least as long as the source.
            var s = source[i] * 32767f;
            if (s > 32767f)
            {
                s = 32767f;
                clipped++;
            }
            else if (s < -32768f)
            {
                s = -32768f;
                clipped++;
            }

            destination[i] = (short)MathF.Round(s);
        }

        return clipped;
    }

    private static void Render(ref Voice v, Span<float> stereo)
    {
        var sample = v.Sample!;
        var data = sample.Data;
        var frames = sample.FrameCount;
        var stereoSource = sample.Channels == 2;
        var frameCount = stereo.Length / 2;
        const float scale = 1f / 32768f;
        for (var f = 0; f < frameCount; f++)
        {
            var index = (int)v.Position;
            // Interpolation reads the frame after index, so the last frame is only an end point.
            // With 100 frames, a loop at position 99.4 subtracts 99 and goes on at 0.4, keeping
            // the fraction. A negative LoopsLeft is not counted down, and a one-frame sample ends
            // at once.
            if (index >= frames - 1)
            {
                if (v.LoopsLeft != 0 && frames > 1)
                {
                    if (v.LoopsLeft > 0)
                    {
                        v.LoopsLeft--;
                    }

                    v.Position -= frames - 1;
                    index = (int)v.Position;
                }
                else
                {
                    v = default;
                    return;
                }
            }

            var frac = (float)(v.Position - index);
            float l;
            float r;
            if (stereoSource)
            {
                var a = index * 2;
                l = data[a] + ((data[a + 2] - data[a]) * frac);
                r = data[a + 1] + ((data[a + 3] - data[a + 1]) * frac);
            }
            else
            {
                l = data[index] + ((data[index + 1] - data[index]) * frac);
                r = l;
            }

            var env = v.Envelope;
            // A step of 0 holds the level. Otherwise it moves before it is applied, so a new
            // note's first frame has gain 1/32 and its 32nd reaches 1.
            if (v.EnvelopeStep != 0f)
            {
                env += v.EnvelopeStep;
                if (env >= 1f)
                {
                    env = 1f;
                    v.EnvelopeStep = 0f;
                }
                else if (env <= 0f)
                {
                    v = default;
                    return;
                }

                v.Envelope = env;
            }

            var g = env * scale;
            stereo[f * 2] += l * g * v.Left;
            stereo[(f * 2) + 1] += r * g * v.Right;
            v.Position += v.Step;
        }
    }

    private void Release(int slot)
    {
        tails[slot] = voices[slot];
        // The fade starts from the level reached: 1 falls by 1/240 a frame and 0.5 by 1/480, so
        // either takes about 240 frames.
        tails[slot].EnvelopeStep = -tails[slot].Envelope / ReleaseFrames;
        // A voice not mixed yet has envelope 0 and so step 0, which Render would hold, running on
        // unheard; it is dropped instead.
        if (tails[slot].EnvelopeStep == 0f)
        {
            tails[slot] = default;
        }

        voices[slot] = default;
    }

    private struct Voice
    {
        public PcmSample? Sample;
        public double Position;
        public double Step;
        public float Left;
        public float Right;
        public int LoopsLeft;
        public float Envelope;
        public float EnvelopeStep;
    }
}
