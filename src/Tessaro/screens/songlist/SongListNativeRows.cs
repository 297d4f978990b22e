using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The native advert rows of the song list: one advert per position, loaded each time the list opens, and shown in
/// the list only once it has something to show, so a row never stands empty. The list's recycled row slots borrow
/// an advert's row while they show its position and hand it back when they show a song again; nothing is made
/// while the list scrolls.
/// </summary>
internal sealed class SongListNativeRows
{
    private readonly ScreenAdverts adverts;
    private readonly SceneObject holder;
    private readonly AnalyticsHelper? analytics;
    private readonly Action changed;
    private readonly List<NativeAdsItem> items = new(ScreenAdverts.MAX_NATIVE_ROWS);
    private readonly int[] shown = new int[ScreenAdverts.MAX_NATIVE_ROWS];
    private readonly int[] shownItem = new int[ScreenAdverts.MAX_NATIVE_ROWS];
    private int[] positions = [];
    private int shownCount;
    private int songs;

    private SongListNativeRows(ScreenAdverts adverts, SceneObject holder, AnalyticsHelper? analytics, Action changed)
    {
        this.adverts = adverts;
        this.holder = holder;
        this.analytics = analytics;
        this.changed = changed;
    }

    /// <summary>The rows of the adverts that have loaded, as list positions; read by tests and the list.</summary>
    public int ShownCount => shownCount;

    public IReadOnlyList<NativeAdsItem> Items => items;

    /// <summary>None while adverts are off: the list is the songs alone.</summary>
    /// <param name="changed">An advert arrived: the list's rows are to be counted and bound again.</param>
    public static SongListNativeRows? Create(SceneObject root, ScreenAdverts? adverts, AnalyticsHelper? analytics, Action changed)
    {
        if (adverts?.NativeAds is null)
        {
            return null;
        }

        // The rows wait here, out of sight, while no slot shows them.
        var holder = root.CreateChild("NativeAds");
        holder.AddComponent<UiRect>();
        return new SongListNativeRows(adverts, holder, analytics, changed);
    }

    /// <summary>The list opens with this many songs: positions are worked out again and every advert is asked for anew.</summary>
    public void Open(int songCount)
    {
        songs = songCount;
        positions = adverts.NativeRowPositions(songCount);
        while (items.Count < positions.Length)
        {
            var item = NativeAdRowView.Build(holder, adverts.NativeAds, analytics, "NativeAdRow" + items.Count);
            item.SceneObject.GetComponent<UiRect>()!.Stretch();
            item.SceneObject.SetActive(false);
            item.Loaded += _ => Count();
            items.Add(item);
        }

        Count();
        var placement = adverts.NativePlacement;
        for (var k = 0; k < positions.Length; k++)
        {
            // A row keeps what it showed until the new advert arrives, so it does not blink out meanwhile.
            items[k].LoadNativeAds(placement);
        }
    }

    public int RowCount => songs + shownCount;

    /// <summary>The advert a list row shows, or -1 for a song's row.</summary>
    public int AdvertAt(int row)
    {
        for (var k = 0; k < shownCount; k++)
        {
            if (shown[k] == row)
            {
                return shownItem[k];
            }
        }

        return -1;
    }

    /// <summary>The song a list row shows: its row less the advert rows above it.</summary>
    public int SongAt(int row)
    {
        var above = 0;
        for (var k = 0; k < shownCount && shown[k] < row; k++)
        {
            above++;
        }

        return row - above;
    }

    /// <summary>The list row of a song.</summary>
    public int RowOf(int song)
    {
        var row = song;
        for (var k = 0; k < shownCount && shown[k] <= row; k++)
        {
            row++;
        }

        return row;
    }

    /// <summary>A slot shows an advert's row; a row another slot had goes over to this one.</summary>
    public void Lend(int advert, SceneObject slot)
    {
        Return(slot, advert);
        var row = items[advert].SceneObject;
        if (row.Parent != slot)
        {
            row.SetActive(false);
            row.SetParent(slot);
        }

        row.SetActive(true);
    }

    /// <summary>A slot shows a song again: the advert row it held, but <paramref name="keep"/>, goes back out of sight.</summary>
    public void Return(SceneObject slot, int keep = -1)
    {
        for (var k = 0; k < items.Count; k++)
        {
            var row = items[k].SceneObject;
            if (k != keep && row.Parent == slot)
            {
                row.SetActive(false);
                row.SetParent(holder);
            }
        }
    }

    private void Count()
    {
        var before = shownCount;
        shownCount = 0;
        for (var k = 0; k < positions.Length && k < items.Count; k++)
        {
            // A position past the songs (with the rows above it) is not shown: the row would float after the end.
            if (items[k].loadedCount > 0 && positions[k] - shownCount <= songs)
            {
                shown[shownCount] = positions[k];
                shownItem[shownCount] = k;
                shownCount++;
            }
        }

        if (before != shownCount || shownCount > 0)
        {
            changed();
        }
    }
}
