using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The settings screen's drawing: the title and one scrolling list of the controller's rows, each a label with a
/// note under it and its control at the right. Rows are made for the height that shows and bound as they scroll.
/// </summary>
public sealed class SettingsView : Component
{
    /// <summary>Room left at the top for the menu bar.</summary>
    public const float TopBarSpace = 80f;

    public const float RowHeight = 72f;

    private readonly Dictionary<SceneObject, SettingRowView> rows = [];
    private SettingSceneController controller = null!;

    public UiScrollList List { get; private set; } = null!;

    public static SettingsView Create(SceneObject root, SettingSceneController controller)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(controller);
        var theme = UiTheme.Standard;
        Widgets.Panel(root, "Paper", theme.Paper).Corner = 0f;
        var title = Widgets.Label(root, "lbTitle", SettingSceneController.KEY_TITLE, UiTextStyle.Title);
        title.ShrinkToFit = true;
        title.Rect.StretchWidth(48f, 0f, TopBarSpace, theme.SpaceMedium, theme.SpaceMedium);

        var list = Widgets.List(root, "SettingsList", RowHeight, null, null);
        list.Rect.Stretch(theme.SpaceMedium, TopBarSpace + 56f, theme.SpaceMedium, 0f);
        list.Spacing = theme.SpaceSmall;
        list.PaddingTop = theme.SpaceSmall;

        // Room below the last row to scroll it clear of the menu bar's bottom row.
        list.PaddingBottom = list.Pitch + theme.SpaceLarge;

        var view = list.SceneObject.AddComponent<SettingsView>();
        view.List = list;
        view.controller = controller;
        list.RowFactory = view.MakeRow;
        list.BindRow = view.BindRow;
        list.Count = controller.Items.Count;
        controller.Changed += view.Refresh;
        return view;
    }

    /// <summary>The row showing the setting of that name, or null while it is scrolled out of view.</summary>
    public SettingRowView? RowOf(string name) => rows.Values.FirstOrDefault(r => r.Item?.Name == name && r.SceneObject.ActiveInHierarchy);

    /// <summary>Scrolls the setting of that name to the top; with <paramref name="keepInView"/> only as far as it takes to show it.</summary>
    public void ScrollTo(string name, bool keepInView = false)
    {
        var index = controller.Items.ToList().FindIndex(i => i.Name == name);
        if (index < 0)
        {
            return;
        }

        var top = List.PaddingTop + (index * List.Pitch);
        var visible = List.Rect.LayoutBox.Height - List.PaddingBottom;
        if (!keepInView || top < List.Offset)
        {
            List.ScrollTo(index);
        }
        else if (top + List.RowHeight > List.Offset + visible)
        {
            List.Offset = Math.Clamp(top + List.RowHeight - visible, 0f, List.MaxOffset);
        }
    }

    public void Refresh()
    {
        List.Count = controller.Items.Count;
        List.Rebind();
    }

    protected internal override void OnDestroy()
    {
        controller.Changed -= Refresh;
        base.OnDestroy();
    }

    private SceneObject MakeRow(SceneObject parent)
    {
        var row = SettingRowView.Create(parent);
        rows[row.SceneObject] = row;
        return row.SceneObject;
    }

    private void BindRow(SceneObject row, int index)
    {
        if (rows.TryGetValue(row, out var view) && index >= 0 && index < controller.Items.Count)
        {
            view.Bind(controller.Items[index], controller.Items[index] == controller.Selected);
        }
    }
}
