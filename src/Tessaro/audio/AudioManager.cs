namespace Ovra.Utils;

/// <summary>
/// Owns the sound output. Two interchangeable paths: the platform's low-latency sample player with a pool of
/// streams (the default), or a few of the engine's own voices. A stored preference picks one; switching reloads
/// every sample (see <see cref="Ovra.Tessaro.MidiPlayer"/>).
/// </summary>
public sealed class AudioManager : MonoSingleton<AudioManager>
{
    /// <summary>Preference key: 1 = engine voices, 0 = native sample player.</summary>
    public const string AUDIO_TYPE = "onbestperforment";

    public IVoice? bgmPlayer;
    public IVoice[]? sfxPlayers;
    public int maxSFXStream = 5;
    public bool isInitialized;
    public List<IAudioClip>? cachedSound;

    /// <summary>True = engine voices, false = native sample player.</summary>
    public bool bestPerformance;

    public float m_Volume = 0.7f;
    private float masterVolume = 1f;
    private float pianoVolume = 1f;

    public bool MuteSFX { get; set; }

    /// <summary>The player's volume of everything, 0 to 1, over the game's own <see cref="Volume"/>.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>The player's volume of the piano of a run (tiles and the game-over note), 0 to 1, under the master volume.</summary>
    public float PianoVolume
    {
        get => pianoVolume;
        set => pianoVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    public float Volume
    {
        get => m_Volume;
        set
        {
            m_Volume = value;
            if (!isInitialized)
            {
                return;
            }

            if (bgmPlayer is not null)
            {
                bgmPlayer.Volume = value;
            }

            if (sfxPlayers is not null)
            {
                foreach (var voice in sfxPlayers)
                {
                    voice.Volume = value;
                }
            }
        }
    }

    private ISamplePlayer SamplePlayer => Runtime.Services.SamplePlayer;

    private IAudioEngine Engine => Runtime.Services.AudioEngine;

    public void Initialize()
    {
        bgmPlayer ??= Engine.CreateVoice();
        bgmPlayer.Volume = m_Volume;
        bestPerformance = Runtime.Services.Preferences.GetInt(AUDIO_TYPE, 0) == 1;
        InitAudioControllWithDevice();
    }

    public void InitAudioControllWithDevice()
    {
        if (bestPerformance)
        {
            MakeAudioSource();
        }
        else
        {
            SamplePlayer.MakePool(maxSFXStream);
        }

        cachedSound ??= new List<IAudioClip>(100);
        isInitialized = true;
    }

    /// <summary>The engine path's voices. They carry no effects, so nothing stands between a start and the output.</summary>
    public void MakeAudioSource()
    {
        if (sfxPlayers is not null)
        {
            return;
        }

        sfxPlayers = new IVoice[maxSFXStream];
        for (var i = 0; i < sfxPlayers.Length; i++)
        {
            sfxPlayers[i] = Engine.CreateVoice();
        }
    }

    /// <summary>Engine path: the clip resource of that name; its index in <see cref="cachedSound"/>, or -1 when missing.</summary>
    public int LoadSound(string soundPath)
    {
        EnsureInitialized();
        return LoadSound(Engine.LoadClip(soundPath));
    }

    public int LoadSound(IAudioClip? clip)
    {
        EnsureInitialized();
        if (clip is null)
        {
            return -1;
        }

        cachedSound!.Add(clip);
        return cachedSound.Count - 1;
    }

    /// <summary>Native path: the packaged sample file (never the writable folder); the player's sound id.</summary>
    public int LoadSoundForAndroid(string soundPath)
    {
        EnsureInitialized();
        return SamplePlayer.Load(soundPath);
    }

    /// <param name="volume">-1 (or any negative value) for the master volume; any other value is scaled by it.</param>
    public void PlaySound(int id, float volume)
    {
        EnsureInitialized();
        var v = EffectiveVolume(volume);
        if (bestPerformance)
        {
            PlayWithAudioSource(id, v);
        }
        else
        {
            SamplePlayer.Play(id, v, v, 1, 0, 1f);
        }
    }

    /// <summary>Several sounds at once at one volume (same rule as <see cref="PlaySound"/>).</summary>
    /// <param name="music">The menus' song, which the piano volume leaves alone.</param>
    public void PlaySounds(List<int> ids, float volume, bool music = false)
    {
        EnsureInitialized();
        var v = EffectiveVolume(volume, music);
        for (var i = 0; i < ids.Count; i++)
        {
            if (bestPerformance)
            {
                PlayWithAudioSource(ids[i], v);
            }
            else
            {
                SamplePlayer.Play(ids[i], v, v, 1, 0, 1f);
            }
        }
    }

    /// <summary>Engine path: a free voice, else the one furthest into its clip (the first of equals).</summary>
    public void PlayWithAudioSource(int id, float volume)
    {
        EnsureInitialized();
        if (cachedSound is null || id < 0 || id >= cachedSound.Count)
        {
            return;
        }

        MakeAudioSource();
        var voices = sfxPlayers!;
        var clip = cachedSound[id];
        for (var i = 0; i < voices.Length; i++)
        {
            if (!voices[i].IsPlaying)
            {
                Start(voices[i], clip, volume);
                return;
            }
        }

        var oldest = 0;
        var position = 0f;
        for (var i = 0; i < voices.Length; i++)
        {
            var t = voices[i].Time;
            if (t > position)
            {
                position = t;
                oldest = i;
            }
        }

        voices[oldest].Stop();
        Start(voices[oldest], clip, volume);
    }

    public void UnLoadSoundForAndroidNative() => SamplePlayer.ReleasePool();

    public void UnLoadSoundForAudioClip()
    {
        if (sfxPlayers is not null)
        {
            foreach (var voice in sfxPlayers)
            {
                voice.Dispose();
            }

            sfxPlayers = null;
        }

        cachedSound?.Clear();
    }

    /// <summary>Switches the path and reloads the sample set on it; with the current path only calls back.</summary>
    public void SetAudioType(bool bestPerformance, Action? onCompleted)
    {
        EnsureInitialized();
        if (bestPerformance == this.bestPerformance)
        {
            Helpers.Callback(onCompleted);
            return;
        }

        this.bestPerformance = bestPerformance;
        Ovra.Tessaro.MidiPlayer.Instance.SwitchAllSoundAndroidWithType(bestPerformance, onCompleted);
        var preferences = Runtime.Services.Preferences;
        preferences.SetInt(AUDIO_TYPE, bestPerformance ? 1 : 0);
        preferences.Save();
    }

    protected internal override void OnDestroy()
    {
        UnLoadSoundForAudioClip();
        bgmPlayer?.Dispose();
        bgmPlayer = null;
        base.OnDestroy();
    }

    private static void Start(IVoice voice, IAudioClip clip, float volume)
    {
        voice.Volume = volume;
        voice.Clip = clip;
        voice.Play();
    }

    // -1 asks for the master volume; so does any other negative value, which no output could play. The player's
    // volumes scale what the game asks for.
    private float EffectiveVolume(float volume, bool music = false) =>
        (volume < 0f ? m_Volume : volume * m_Volume) * masterVolume * (music ? 1f : pianoVolume);

    private void EnsureInitialized()
    {
        if (!isInitialized)
        {
            Initialize();
        }
    }
}
