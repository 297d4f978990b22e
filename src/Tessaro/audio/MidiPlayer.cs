using System.Collections;
using System.Globalization;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The piano: one sample per key from 21 to 108, loaded in time slices at start-up; plays the notes of a hit tile
/// with their musical spacing scaled to the run's speed, and the menus' background song chord by chord.
/// </summary>
public sealed class MidiPlayer : MonoSingleton<MidiPlayer>, IPianoOutput
{
    public const string PIANO_FOLDER = "Piano";
    public const int FIRST_KEY = 21;
    public const int LAST_KEY = 108;

    // Loading hands a frame back whenever this much real time has gone by.
    private const double LoadSliceSeconds = 0.02;

    public MidiData data = new();
    public List<NoteData>? notesData;
    private bool shouldPlay = true;
    public Dictionary<string, int> pianoSoundIndexByName = new(100, StringComparer.Ordinal);
    public Dictionary<int, int> pianoSoundIndexByID = new(100);
    public Queue<List<int>> queueNoteData = new();

    /// <summary>The menus' background song, as MIDI bytes.</summary>
    public byte[]? backgroundMidiFile;

    private bool isInitialized;
    private readonly List<float> chordTimes = [];

    // Delayed notes of tiles, each due at its own game time; a list instead of one routine per note keeps hits
    // free of allocations.
    private readonly List<PendingNote> pending = new(32);
    private readonly List<int> idBuffer = new(16);
    private RoutineHandle? loading;

    public bool ShouldPlay
    {
        get => shouldPlay;
        set => shouldPlay = value;
    }

    public bool IsInitialized => isInitialized;

    /// <summary>Start times of the background song's chords in song order, and the one that plays next.</summary>
    public IReadOnlyList<float> ChordTimes => chordTimes;

    public int NextChord { get; private set; }

    /// <summary>Delayed notes not yet sounded.</summary>
    public int PendingNotes => pending.Count;

    public void Initialize()
    {
        if (isInitialized || loading is { IsRunning: true })
        {
            return;
        }

        pianoSoundIndexByName.Clear();
        pianoSoundIndexByID.Clear();
        loading = StartCoroutine(IELoadPianoSound(PIANO_FOLDER, null));
        AudioManager.Instance.Volume = 0.8f;
    }

    /// <summary>Loads every key's sample, giving a frame back whenever a slice of real time is used up.</summary>
    public IEnumerator IELoadPianoSound(string folder, Action? onCompleted)
    {
        var audio = AudioManager.Instance;
        if (!audio.isInitialized)
        {
            audio.Initialize();
        }

        var clock = Runtime.Clock;
        var lastRelease = clock.RealtimeSinceStartup;
        for (var key = FIRST_KEY; key <= LAST_KEY; key++)
        {
            var name = key.ToString(CultureInfo.InvariantCulture);
            var path = folder + Path.DirectorySeparatorChar + name;
            var id = audio.bestPerformance ? audio.LoadSound(path) : audio.LoadSoundForAndroid(path + ".ogg");
            pianoSoundIndexByName[name] = id;
            pianoSoundIndexByID[key] = id;
            if (clock.RealtimeSinceStartup - lastRelease >= LoadSliceSeconds)
            {
                lastRelease = clock.RealtimeSinceStartup;
                yield return null;
            }
        }

        // Decoding runs on worker threads inside the sample player; the set counts as loaded once it is all playable.
        while (!audio.bestPerformance && Runtime.Services.SamplePlayer.PendingLoads > 0)
        {
            yield return null;
        }

        Helpers.Callback(onCompleted);
        shouldPlay = true;
        isInitialized = true;
        Runtime.Log.Info("Piano ready: " + pianoSoundIndexByID.Count.ToString(CultureInfo.InvariantCulture) + " keys");
    }

    /// <summary>
    /// Plays a tile's notes. With <paramref name="respectTimeStampDifferent"/> each note sounds after its distance from
    /// the first note plus <paramref name="delay"/>, all divided by <paramref name="timeRatio"/>.
    /// </summary>
    public void PlayPianoNotes(List<NoteData>? listNotes, float timeRatio, bool respectTimeStampDifferent, float delay)
    {
        if (listNotes is null || listNotes.Count == 0)
        {
            return;
        }

        if (!respectTimeStampDifferent)
        {
            if (listNotes.Count == 1)
            {
                PlayPianoNote(listNotes[0].nodeID, -1f);
                return;
            }

            idBuffer.Clear();
            foreach (var note in listNotes)
            {
                if (pianoSoundIndexByID.TryGetValue(note.nodeID, out var id))
                {
                    idBuffer.Add(id);
                }
            }

            AudioManager.Instance.PlaySounds(idBuffer, listNotes[0].volume);
            return;
        }

        // A ratio that is not a positive number would put the notes at an infinite or undefined time, where they
        // would wait for ever; they keep their recorded spacing instead.
        if (!(timeRatio > 0f) || float.IsPositiveInfinity(timeRatio))
        {
            timeRatio = 1f;
        }

        var t0 = listNotes[0].timeAppear;
        if (listNotes.Count == 1)
        {
            PlayAfter(listNotes[0], delay / timeRatio);
            return;
        }

        foreach (var note in listNotes)
        {
            if (pianoSoundIndexByID.ContainsKey(note.nodeID))
            {
                PlayAfter(note, (note.timeAppear - t0 + delay) / timeRatio);
            }
        }
    }

    /// <summary>Plays one key at once if it has a sample; volume -1 is the master volume.</summary>
    public void PlayPianoNote(int noteID, float volume)
    {
        if (pianoSoundIndexByID.TryGetValue(noteID, out var id))
        {
            AudioManager.Instance.PlaySound(id, volume);
        }
    }

    /// <summary>Plays keys together at the master volume, skipping keys without a sample: the menus' song.</summary>
    public void PlayAudioNotes(List<int> noteID)
    {
        idBuffer.Clear();
        foreach (var key in noteID)
        {
            if (pianoSoundIndexByID.TryGetValue(key, out var id))
            {
                idBuffer.Add(id);
            }
        }

        AudioManager.Instance.PlaySounds(idBuffer, -1f, music: true);
    }

    /// <summary>Loads the background song from MIDI bytes; an unreadable file leaves an empty chord queue.</summary>
    public void LoadSong(byte[]? midiData)
    {
        var song = new MidiData();
        if (midiData is not null && !MidiParser.TryParseNotesData(midiData, out song))
        {
            Runtime.Log.Warning("MidiPlayer: the background song is not a readable MIDI file");
            song = new MidiData();
        }

        UseParsedSong(song);
    }

    /// <summary>Loads the background song from a file, by default relative to the writable folder.</summary>
    public void LoadSong(string filePath, bool isAbsoluteFilePath) => LoadSong(FileUtilities.LoadFile(filePath, isAbsoluteFilePath));

    /// <summary>Takes a parsed background song: its track 0 becomes the chord queue, one chord per distinct start time.</summary>
    internal void UseParsedSong(MidiData song)
    {
        data = song;
        queueNoteData.Clear();
        chordTimes.Clear();
        NextChord = 0;
        notesData = song.notesData.TryGetValue(0, out var track) ? track : null;
        if (notesData is null)
        {
            return;
        }

        var chords = new SortedDictionary<float, List<int>>();
        foreach (var note in notesData)
        {
            if (!chords.TryGetValue(note.timeAppear, out var chord))
            {
                chord = new List<int>(4);
                chords.Add(note.timeAppear, chord);
            }

            chord.Add(note.nodeID);
        }

        foreach (var (time, chord) in chords)
        {
            queueNoteData.Enqueue(chord);
            chordTimes.Add(time);
        }
    }

    /// <summary>Plays the next chord of the background song; the song loops.</summary>
    public void PlayNextNote()
    {
        if (AudioManager.Instance.MuteSFX || !isInitialized || !shouldPlay || queueNoteData.Count == 0)
        {
            return;
        }

        var chord = queueNoteData.Dequeue();
        queueNoteData.Enqueue(chord);
        NextChord = (NextChord + 1) % queueNoteData.Count;
        PlayAudioNotes(chord);
    }

    public void Play() => shouldPlay = true;

    public void Pause() => shouldPlay = false;

    public void Stop() => shouldPlay = false;

    /// <summary>Kept for the menus' bindings; plays nothing.</summary>
    public void PlayNote(string note)
    {
    }

    /// <summary>Reloads the sample set on the path just chosen.</summary>
    public void SwitchAllSoundAndroidWithType(bool bestPreformance, Action? onCompleted)
    {
        var audio = AudioManager.Instance;
        StopCoroutine(loading);
        if (bestPreformance)
        {
            audio.UnLoadSoundForAndroidNative();
        }
        else
        {
            audio.UnLoadSoundForAudioClip();
        }

        pianoSoundIndexByName.Clear();
        pianoSoundIndexByID.Clear();
        audio.InitAudioControllWithDevice();
        loading = StartCoroutine(IELoadPianoSound(PIANO_FOLDER, onCompleted));
    }

    protected internal override void Update(float deltaTime)
    {
        if (pending.Count == 0)
        {
            return;
        }

        var now = Runtime.Time;
        for (var i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.DueAt <= now + 1e-6)
            {
                pending.RemoveAt(i--);
                PlayKey(p.Key, p.Volume);
            }
        }
    }

    private void PlayAfter(NoteData note, float seconds)
    {
        if (seconds <= 0f)
        {
            PlayKey(note.nodeID, note.volume);
            return;
        }

        pending.Add(new PendingNote(Runtime.Time + seconds, note.nodeID, note.volume));
    }

    // The key is looked up when the note is due: a key not loaded by then plays nothing.
    private void PlayKey(int key, float volume)
    {
        if (pianoSoundIndexByID.TryGetValue(key, out var id))
        {
            AudioManager.Instance.PlaySound(id, volume);
        }
    }

    private readonly record struct PendingNote(double DueAt, int Key, float Volume);
}
