namespace Ovra.Tessaro.Desktop;

/// <summary>
/// The part of the window the game draws in. The game is laid out for portrait screens of 9:16 or taller: a taller
/// window gives it the whole window (the field shows more rows), a wider one a centred 9:16 column with margins
/// beside it, so four lanes never stretch across a landscape window.
/// </summary>
internal readonly record struct GameArea(int Left, int Width, int Height)
{
    public const float ReferenceRatio = 9f / 16f;

    public static GameArea For(int windowWidth, int windowHeight)
    {
        var width = Math.Clamp((int)MathF.Round(windowHeight * ReferenceRatio), 1, Math.Max(1, windowWidth));
        return new GameArea((windowWidth - width) / 2, width, Math.Max(1, windowHeight));
    }
}
