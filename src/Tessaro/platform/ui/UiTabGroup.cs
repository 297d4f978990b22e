namespace Ovra.Utils;

/// <summary>
/// Tabs over pages: each tab a <see cref="UiToggle"/> of one group, each page an object shown while its tab is on.
/// </summary>
public sealed class UiTabGroup
{
    private readonly List<SceneObject?> pages = [];

    public UiTabGroup() => Group.SelectionChanged += OnSelected;

    public UiToggleGroup Group { get; } = new();

    public int Selected => Group.Selected;

    /// <summary>The index of the tab turned on.</summary>
    public event Action<int>? SelectionChanged;

    /// <summary>Adds a tab and the page it shows (or none); the first tab starts on.</summary>
    public UiToggle Add(UiToggle tab, SceneObject? page)
    {
        ArgumentNullException.ThrowIfNull(tab);
        tab.Look = ToggleLook.Tab;
        pages.Add(page);
        Group.Add(tab);
        ShowPages();
        return tab;
    }

    public void Select(int index) => Group.Select(index);

    private void OnSelected(int index)
    {
        ShowPages();
        SelectionChanged?.Invoke(index);
    }

    private void ShowPages()
    {
        var selected = Group.Selected;
        for (var i = 0; i < pages.Count; i++)
        {
            pages[i]?.SetActive(i == selected);
        }
    }
}
