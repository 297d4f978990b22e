namespace Ovra.Utils;

/// <summary>The frame's drawing, rebuilt each frame into the same storage so a frame allocates nothing.</summary>
public sealed class DrawList
{
    private DrawItem[] items = new DrawItem[256];
    private ClipRect[] clips = new ClipRect[8];
    private int clipDepth;

    public int Count { get; private set; }

    public Color4 Background { get; set; } = Color4.White;

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, Count);

    /// <summary>The clip stamped on items added now: the intersection of every pushed one.</summary>
    public ClipRect CurrentClip => clipDepth == 0 ? ClipRect.None : clips[clipDepth - 1];

    public void Clear()
    {
        Count = 0;
        clipDepth = 0;
    }

    /// <summary>Items added until the matching <see cref="PopClip"/> are cut to this rectangle (and to the ones around it).</summary>
    public void PushClip(ClipRect clip)
    {
        if (clipDepth == clips.Length)
        {
            Array.Resize(ref clips, clips.Length * 2);
        }

        clips[clipDepth] = clipDepth == 0 ? clip : clips[clipDepth - 1].Intersect(clip);
        clipDepth++;
    }

    public void PopClip()
    {
        if (clipDepth > 0)
        {
            clipDepth--;
        }
    }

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
        if (clipDepth > 0)
        {
            item.Clip = clips[clipDepth - 1];
        }

        return ref item;
    }
}
