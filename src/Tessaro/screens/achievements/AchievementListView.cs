/*
 * Shows one kind of achievement in a list that reuses its row objects. Create only builds the
 * widgets; RefreshAchievementList is the entry point, fetching the data through Initialize and
 * then making the scroll list bind its rows again. The scroll list calls back into MakeRow for a
 * new row object and OnInitializeItem to give it an entry, and currentItemList links each object
 * to its view between the two. A row's claim is passed up through ClaimRequested, so nothing is
 * paid here.
 */
using Achievement;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// One tab's list: the achievements of one <see cref="AchievementType"/> in a scrolling list that makes only the
/// rows its height shows and binds them as they scroll. A row's claim goes to <see cref="ClaimRequested"/>.
/// </summary>
public sealed class AchievementListView : Component
{
    public const string KEY_EMPTY = "ach_empty";

    public UiScrollList itemListContainer = null!;
    public AchievementType achievementType = AchievementType.Once;
    public List<AchievementModel> listItemData = [];
    /// <summary>
    /// Every row object known to this list with its view; null until the first Initialize.
    /// </summary>
    public Dictionary<SceneObject, AchievementItemView> currentItemList = null!;
    public bool isInitialized;

    private Func<AchievementType, List<AchievementModel>> source = static _ => [];
    private Func<string, float> progressOf = static _ => 0f;
    private UiLabel lbEmpty = null!;

    /// <summary>A row's claim button was pressed.</summary>
    public event Action<AchievementItemView>? ClaimRequested;

    /// <summary>
    /// The number of entries at the last refresh, not a fresh question to the service.
    /// </summary>
    public int Count => listItemData.Count;

    /// <summary>The tab's content: the list and its empty notice, under <paramref name="content"/>.</summary>
    public static AchievementListView Create(SceneObject content, AchievementType type, Func<AchievementType, List<AchievementModel>> source, Func<string, float> progressOf, UiTheme theme)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(theme);
        var list = Widgets.List(content, "itemListContainer", AchievementItemView.Height, null, null);
        list.Spacing = theme.SpaceSmall;
        list.PaddingTop = theme.SpaceSmall;

        // Room below the last row so it can scroll clear of the menu bar's bottom row.
        list.PaddingBottom = MenuBottomBar.Height + theme.SpaceMedium;
        // The component sits on the scroll list's own object, while the empty notice is its
        // sibling under the content, so hiding one leaves the other alone.
        var view = list.SceneObject.AddComponent<AchievementListView>();
        view.itemListContainer = list;
        view.achievementType = type;
        view.source = source ?? throw new ArgumentNullException(nameof(source));
        view.progressOf = progressOf ?? throw new ArgumentNullException(nameof(progressOf));
        view.lbEmpty = Widgets.Label(content, "lbEmpty", KEY_EMPTY);
        view.lbEmpty.Color = theme.InkMuted;
        view.lbEmpty.Wrap = true;
        view.lbEmpty.Rect.StretchWidth(96f, 0f, 96f, theme.SpaceLarge, theme.SpaceLarge);
        // Hidden until a refresh has fetched the list and knows whether it is empty.
        view.lbEmpty.SceneObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// The first call connects the row callbacks and takes in rows already present; later calls
    /// fetch the list again and hand its new models to the rows in use.
    /// </summary>
    public void Initialize()
    {
        if (!isInitialized)
        {
            currentItemList = [];
            listItemData = source(achievementType);
            itemListContainer.RowFactory = MakeRow;
            itemListContainer.BindRow = OnInitializeItem;
            // Rows already under the list did not come through MakeRow, so they are recorded here;
            // otherwise OnInitializeItem would not find their views.
            foreach (var child in itemListContainer.SceneObject.Children)
            {
                if (child.GetComponent<AchievementItemView>() is { } row)
                {
                    Record(child, row);
                }
            }

            isInitialized = true;
        }
        else
        {
            listItemData = source(achievementType);
            foreach (var (obj, row) in currentItemList)
            {
                // A row whose index has fallen off a shortened list is left alone: with 5 entries
                // now, a row at index 5 keeps its old model until the scroll list deals with it.
                if (obj.ActiveSelf && row.index >= 0 && row.index < listItemData.Count)
                {
                    row.Model = listItemData[row.index];
                }
            }
        }
    }

    /// <summary>The service's list again, every shown row bound afresh; rows beyond the list are hidden.</summary>
    public void RefreshAchievementList()
    {
        // Must come first: it sets the callbacks and the data that the scroll list needs for
        // binding. Count then follows the new data, so that Rebind works with indexes that exist.
        Initialize();
        itemListContainer.Count = listItemData.Count;
        itemListContainer.Rebind();
        lbEmpty.SceneObject.SetActive(listItemData.Count == 0);
    }

    private SceneObject MakeRow(SceneObject parent)
    {
        var obj = AchievementItemView.Create(parent, id => progressOf(id), Theme);
        // Recorded before the row is handed back, because binding looks it up by its object.
        Record(obj, obj.GetComponent<AchievementItemView>()!);
        return obj;
    }

    private void Record(SceneObject obj, AchievementItemView row)
    {
        // TryAdd succeeds once per object, so a row's claim handler is attached once however often
        // the row is recorded.
        if (currentItemList.TryAdd(obj, row))
        {
            row.OnClaimAchievement -= OnClaimingAchievement;
            row.OnClaimAchievement += OnClaimingAchievement;
        }
    }

    private void OnInitializeItem(SceneObject obj, int dataIndex)
    {
        if (!currentItemList.TryGetValue(obj, out var row))
        {
            Runtime.Log.Warning("Achievement list: a row without its view at " + obj.Name);
            return;
        }

        // With 3 entries the indexes 0 to 2 pass; 3 is logged and the row keeps what it had.
        if (dataIndex < 0 || dataIndex >= listItemData.Count)
        {
            Runtime.Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "--Scroll index ({0}) has gone out of bound ({1}) at game object {2}", dataIndex, listItemData.Count, obj.Name));
            return;
        }

        // Remembered so that a later Initialize can find this row's entry in the newly fetched
        // list.
        row.index = dataIndex;
        row.Model = listItemData[dataIndex];
    }

    private void OnClaimingAchievement(AchievementItemView row) => ClaimRequested?.Invoke(row);

    private static UiTheme Theme => UiTheme.Standard;
}
