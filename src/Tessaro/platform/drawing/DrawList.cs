namespace Ovra.Utils;

/// <summary>The frame's drawing, rebuilt each frame into the same storage so a frame allocates nothing.</summary>
public sealed class DrawList
{
    private DrawItem[] items = new DrawItem[256];

    public int Count { get; private set; }

    public Color4 Background { get; set; } = Color4.White;

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>The items added since <paramref name="start"/>, to move or fade a layer after it drew itself.</summary>
    internal Span<DrawItem> ItemsFrom(int start) => items.AsSpan(start, Count - start);

    public ref DrawItem Add()
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        ref var item = ref items[Count++];
        item = default;
        return ref item;
    }
}
