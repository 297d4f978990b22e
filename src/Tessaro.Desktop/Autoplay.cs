namespace Ovra.Tessaro.Desktop;

/// <summary>Whether the game plays a song by itself, and with what.</summary>
internal enum Autoplay
{
    Off,
    Keys,
    Touch,
}
