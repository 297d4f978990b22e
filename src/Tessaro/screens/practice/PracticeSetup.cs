using System.Globalization;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// The practice popup's state and commands: the speed in steps of ten from 50 to 100 per cent, and the section as
/// a first bar and a last one (four tiles a bar), the last stepping through 1, 2, 4, 8, 16 and 32 bars from the
/// first, or the song's end, so it is reached in a few presses whatever the song's length. Start opens the game
/// screen on the song with that section; nothing of it costs a life.
/// </summary>
public sealed class PracticeSetup(SceneManager navigation, Action close)
{
    public const int MinPercent = 50;
    public const int MaxPercent = 100;
    public const int PercentStep = 10;
    public const int DefaultPercent = 70;
    public const int TilesPerBar = 4;

    /// <summary>Bars a section can start at; the run holds the section to the song's tiles.</summary>
    public const int MaxBar = 999;

    /// <summary>The lengths the last bar steps through; past the longest comes the song's end.</summary>
    private static readonly int[] Lengths = [1, 2, 4, 8, 16, 32];

    private int length = Lengths.Length;

    /// <summary>The last bar shown as the song's end.</summary>
    public const int EndBar = 0;

    public event Action? Changed;

    public SongDataModel? Song { get; private set; }

    public int Percent { get; private set; } = DefaultPercent;

    public int FromBar { get; private set; } = 1;

    /// <summary>The last bar played, or <see cref="EndBar"/> for the song's end.</summary>
    public int ToBar => length >= Lengths.Length ? EndBar : FromBar + Lengths[length] - 1;

    public string PercentText => Percent.ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>A new song starts at the default speed over the whole song; the same song keeps its last choice.</summary>
    public void SetData(object? data)
    {
        // Opened without a song (by name from the command line, say) it shows the last one, or none to start.
        if (data is SongDataModel song && !ReferenceEquals(song, Song))
        {
            Song = song;
            Percent = DefaultPercent;
            FromBar = 1;
            length = Lengths.Length;
        }

        Changed?.Invoke();
    }

    public void Slower() => SetPercent(Percent - PercentStep);

    public void Faster() => SetPercent(Percent + PercentStep);

    public void FromEarlier() => SetFrom(FromBar - 1);

    public void FromLater() => SetFrom(FromBar + 1);

    /// <summary>A shorter section, down to the first bar alone.</summary>
    public void ToEarlier() => SetLength(length - 1);

    /// <summary>A longer section, up to the song's end.</summary>
    public void ToLater() => SetLength(length + 1);

    /// <summary>The section as tiles, and the speed as a share.</summary>
    public PracticeSection Section() => new(Percent / 100f, (FromBar - 1) * TilesPerBar, ToBar == EndBar ? int.MaxValue : (ToBar * TilesPerBar) - 1);

    public void Start()
    {
        if (Song is not { } song)
        {
            return;
        }

        close();
        GameManager.Instance.SessionData.currentLevel = new LevelDataModel { songData = song };
        navigation.OpenScene(Scenes.MainGame, Section(), false);
    }

    public void Cancel() => close();

    private void SetPercent(int value)
    {
        Percent = Math.Clamp(value, MinPercent, MaxPercent);
        Changed?.Invoke();
    }

    private void SetFrom(int bar)
    {
        FromBar = Math.Clamp(bar, 1, MaxBar);
        Changed?.Invoke();
    }

    private void SetLength(int index)
    {
        length = Math.Clamp(index, 0, Lengths.Length);
        Changed?.Invoke();
    }
}
