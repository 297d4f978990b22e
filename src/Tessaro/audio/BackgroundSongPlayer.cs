using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// Plays the menus' background song in its own time, chord by chord, looping. It is silent while the sound switch
/// mutes it, while the navigation has it stop (the game screen) and until the samples are loaded; it takes up
/// where it stopped.
/// </summary>
public sealed class BackgroundSongPlayer : Component
{
    /// <summary>The rest after the last chord before the song begins again.</summary>
    public const float LOOP_REST_SECONDS = 1f;

    private double position;
    private bool awaitingLoop;

    /// <summary>Seconds into the song.</summary>
    public double Position => position;

    /// <summary>Whether chords sound now.</summary>
    public static bool IsAudible(MidiPlayer piano) =>
        !AudioManager.Instance.MuteSFX && piano.IsInitialized && piano.ShouldPlay && piano.ChordTimes.Count > 0;

    /// <summary>Starts the song of <paramref name="resources"/>' "Music/background" unless one is loaded already.</summary>
    public static BackgroundSongPlayer Start(Runtime runtime, IResources resources)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(resources);
        var piano = MidiPlayer.Instance;
        if (piano.ChordTimes.Count == 0)
        {
            piano.LoadSong(resources.LoadBytes("Music/background"));
        }

        var holder = runtime.CreateObject(nameof(BackgroundSongPlayer));
        holder.Persistent = true;
        return holder.AddComponent<BackgroundSongPlayer>();
    }

    protected internal override void Update(float deltaTime)
    {
        var piano = MidiPlayer.Instance;
        if (!IsAudible(piano))
        {
            return;
        }

        var times = piano.ChordTimes;
        position += deltaTime;

        // A long frame plays what fell due in it, but never more than one round of the song.
        for (var played = 0; played <= times.Count; played++)
        {
            if (awaitingLoop)
            {
                var length = times[^1] + LOOP_REST_SECONDS;
                if (position < length)
                {
                    return;
                }

                position -= length;
                awaitingLoop = false;
            }

            if (position < times[piano.NextChord])
            {
                return;
            }

            piano.PlayNextNote();
            awaitingLoop = piano.NextChord == 0;
        }
    }
}
