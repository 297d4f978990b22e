using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// Every song of the catalogue in one scrolling list that makes only the rows its height shows and binds them to
/// songs as they come into view. It keeps the songs of the catalogue version it showed last, plays or buys a song
/// when its row asks, and carries the keyboard's highlight. While adverts are on, native advert rows stand among
/// the songs at their positions; each recycled row slot shows a song card or borrows an advert's row.
/// </summary>
public sealed class SongListView : Component
{
    public const string KEY_TITLE = "songlist_title";
    public const string KEY_EMPTY = "songlist_empty";

    /// <summary>Room left at the top for the menu bar.</summary>
    public const float TopBarSpace = 80f;

    public UiScrollList itemScrollList = null!;
    public List<SongDataModel> listSongData = [];
    public int lastViewStoreVersion;
    public List<SongItemView> listSongItemViews = [];
    public Dictionary<SceneObject, SongItemView> currentItemList = [];

    /// <summary>True until a song was chosen; set again each time the list becomes active.</summary>
    public bool shouldProcessSongItemClick = true;

    public bool isInitialized;

    private SongItemContext context = null!;
    private SongCommands commands = null!;
    private UiLabel lbEmpty = null!;
    private SongListNativeRows? nativeRows;
    private int selectedIndex = -1;

    /// <summary>The keyboard's highlighted song, or -1.</summary>
    public int SelectedIndex => selectedIndex;

    /// <summary>The native advert rows shown in the list now; 0 while adverts are off.</summary>
    public int NativeRowsShown => nativeRows?.ShownCount ?? 0;

    /// <summary>The native advert items of the list, shown or not; none while adverts are off.</summary>
    public IReadOnlyList<NativeAdsItem> NativeAdItems => nativeRows?.Items ?? [];

    /// <summary>Builds the screen's paper, heading and list under <paramref name="root"/>.</summary>
    /// <param name="adverts">The native rows among the songs; none (adverts off) shows the songs alone.</param>
    public static SongListView Create(SceneObject root, SongItemContext context, SongCommands commands, ScreenAdverts? adverts = null, AnalyticsHelper? analytics = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var theme = UiTheme.Standard;
        Widgets.Panel(root, "Paper", theme.Paper).Corner = 0f;
        var title = Widgets.Label(root, "lbTitle", KEY_TITLE, UiTextStyle.Title);
        title.ShrinkToFit = true;
        // The right of the title row holds the add control.
        title.Rect.StretchWidth(48f, 0f, TopBarSpace, theme.SpaceMedium + AddSongPanel.ButtonWidth + theme.SpaceSmall, theme.SpaceMedium + AddSongPanel.ButtonWidth + theme.SpaceSmall);

        var list = Widgets.List(root, "itemScrollList", SongRowView.Height, null, null);
        list.Rect.Stretch(theme.SpaceMedium, TopBarSpace + 56f, theme.SpaceMedium, 0f);
        list.Spacing = theme.SpaceSmall;
        list.PaddingTop = theme.SpaceSmall;

        // One empty row's room below the last song, so it can scroll clear of the menu bar's bottom row.
        list.PaddingBottom = list.Pitch;

        var view = list.SceneObject.AddComponent<SongListView>();
        view.itemScrollList = list;
        view.context = context;
        view.commands = commands;
        view.lbEmpty = Widgets.Label(root, "lbEmpty", KEY_EMPTY);
        view.lbEmpty.Color = theme.InkMuted;
        view.lbEmpty.Wrap = true;
        view.lbEmpty.Rect.StretchWidth(96f, 0.5f, 0f, theme.SpaceLarge, theme.SpaceLarge);
        view.lbEmpty.SceneObject.SetActive(false);
        view.nativeRows = SongListNativeRows.Create(root, adverts, analytics, view.OnNativeRowsChanged);
        return view;
    }

    /// <summary>Once: the list makes its rows through this view and binds them here.</summary>
    public void Initialize()
    {
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
        itemScrollList.RowFactory = MakeRow;
        itemScrollList.BindRow = OnInitializeItem;
    }

    /// <summary>Takes the catalogue's songs when its version is new (never version 0), then shows them all again.</summary>
    public void RefreshSongList(StoreDataModel? store)
    {
        Initialize();
        if (store is not null && store.version != 0 && store.version != lastViewStoreVersion)
        {
            // An empty catalogue is not taken: the list goes on showing what it had, or says it has nothing.
            if (store.listAllSongs is null || store.listAllSongs.Count == 0)
            {
                Platform.Log.Warning("Song list is empty, can't produce list song");
            }
            else
            {
                listSongData = store.listAllSongs;
                lastViewStoreVersion = store.version;
            }
        }

        nativeRows?.Open(listSongData.Count);
        itemScrollList.Count = RowCount;
        lbEmpty.SceneObject.SetActive(listSongData.Count == 0);
        if (selectedIndex >= listSongData.Count)
        {
            selectedIndex = listSongData.Count - 1;
        }

        foreach (var item in listSongItemViews)
        {
            item.RefreshItemView();
        }
    }

    /// <summary>A song just added to the player's songs: it joins the list, highlighted and scrolled into view.</summary>
    public void ShowAdded(SongDataModel song)
    {
        ArgumentNullException.ThrowIfNull(song);
        if (!listSongData.Exists(s => s.storeID == song.storeID))
        {
            listSongData.Add(song);
        }

        RefreshSongList(null);
        var index = listSongData.FindIndex(s => s.storeID == song.storeID);
        if (selectedIndex < 0)
        {
            MoveSelection(0);
        }

        MoveSelection(index - selectedIndex);

        // At the top of the view: the bottom of the list lies under the menu bar.
        itemScrollList.ScrollTo(index);
    }

    public void OnSongItemClicked(SongDataModel song) => TryToStart(song);

    public void OnTryToBuySong(SongItemView item) => commands.TryToBuySong(item);

    /// <summary>Moves the highlight by rows, within the list, and scrolls it into view; the first move lands on the first song.</summary>
    public void MoveSelection(int delta)
    {
        var count = listSongData.Count;
        if (count == 0)
        {
            return;
        }

        selectedIndex = selectedIndex < 0 ? 0 : Math.Clamp(selectedIndex + delta, 0, count - 1);
        foreach (var item in listSongItemViews)
        {
            item.Highlighted = item.index - 1 == selectedIndex;
        }

        ScrollIntoView(selectedIndex);
    }

    /// <summary>What the highlighted row's own button does: plays a playable song, buys a locked one. True when it did.</summary>
    public bool PlaySelected()
    {
        if (selectedIndex < 0 || selectedIndex >= listSongData.Count)
        {
            return false;
        }

        var song = listSongData[selectedIndex];
        var row = RowShowing(selectedIndex);
        if (SongItemView.IsPlayable(song))
        {
            return TryToStart(song);
        }

        return row is not null && commands.TryToBuySong(row);
    }

    /// <summary>The row bound to a song index, while one is.</summary>
    public SongItemView? RowShowing(int dataIndex)
    {
        if (dataIndex < 0 || dataIndex >= listSongData.Count)
        {
            return null;
        }

        foreach (var item in listSongItemViews)
        {
            if (item.index - 1 == dataIndex && item.SceneObject.ActiveInHierarchy && ReferenceEquals(item.model, listSongData[dataIndex]))
            {
                return item;
            }
        }

        return null;
    }

    private bool TryToStart(SongDataModel song)
    {
        if (!SongCommands.CheckLife() || !shouldProcessSongItemClick)
        {
            return false;
        }

        // A second tap before the game screen shows is not a second song.
        shouldProcessSongItemClick = false;
        commands.StartSong(song);
        return true;
    }

    private void ScrollIntoView(int dataIndex)
    {
        var list = itemScrollList;
        var top = list.PaddingTop + ((nativeRows?.RowOf(dataIndex) ?? dataIndex) * list.Pitch);
        var view = list.Rect.LayoutBox.Height;
        if (top < list.Offset)
        {
            list.Offset = top;
        }
        else if (top + list.RowHeight > list.Offset + view)
        {
            list.Offset = Math.Min(top + list.RowHeight - view, list.MaxOffset);
        }
    }

    private int RowCount => nativeRows?.RowCount ?? listSongData.Count;

    /// <summary>A row slot of the list: a song card filling it, and room for an advert's row in its place.</summary>
    private SceneObject MakeRow(SceneObject parent)
    {
        var slot = parent.CreateChild("SongSlot");
        slot.AddComponent<UiRect>();
        var item = SongRowView.Build(slot, context);
        item.plate!.Rect.Stretch();
        item.OnSongSelected += OnSongItemClicked;
        item.OnTryToBuySong += OnTryToBuySong;
        currentItemList[slot] = item;
        listSongItemViews.Add(item);
        return slot;
    }

    private void OnNativeRowsChanged()
    {
        if (isInitialized)
        {
            itemScrollList.Count = RowCount;
        }
    }

    /// <summary>The list's binding of a row slot to a list row: an advert's row, or the song it stands for.</summary>
    private void OnInitializeItem(SceneObject row, int rowIndex)
    {
        if (!currentItemList.TryGetValue(row, out var item))
        {
            return;
        }

        var advert = nativeRows?.AdvertAt(rowIndex) ?? -1;
        if (advert >= 0)
        {
            item.SceneObject.SetActive(false);
            nativeRows!.Lend(advert, row);
            return;
        }

        nativeRows?.Return(row);
        item.SceneObject.SetActive(true);
        var dataIndex = nativeRows?.SongAt(rowIndex) ?? rowIndex;

        item.index = dataIndex + 1;
        item.Highlighted = dataIndex == selectedIndex;
        if (dataIndex < 0 || dataIndex >= listSongData.Count)
        {
            Platform.Log.Warning("Index for song: " + dataIndex + " total data count: " + listSongData.Count);
            return;
        }

        item.Model = listSongData[dataIndex];
    }
}
