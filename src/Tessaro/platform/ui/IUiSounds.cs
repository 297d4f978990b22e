namespace Ovra.Utils;

public enum UiSound
{
    Click,
    Toggle,
    Tab,
    Denied,
}

/// <summary>
/// Where the widgets' sounds go: the audio side fills it in (the platform plays nothing itself). A canvas without one
/// is silent.
/// </summary>
public interface IUiSounds
{
    void Play(UiSound sound);
}
