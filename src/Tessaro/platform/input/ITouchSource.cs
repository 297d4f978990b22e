namespace Ovra.Utils;

/// <summary>This frame's fingers, already merged from mouse, touch screen and keyboard.</summary>
public interface ITouchSource
{
    void Poll(List<TouchPoint> into);
}

public sealed class NoTouches : ITouchSource
{
    public static readonly NoTouches Instance = new();

    public void Poll(List<TouchPoint> into)
    {
    }
}
