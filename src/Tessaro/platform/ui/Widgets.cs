using System.Numerics;

namespace Ovra.Utils;

/// <summary>
/// Makes widgets with the theme's defaults: each an object of that name under a parent, with its rect and the
/// widget; controls get a label child that fills them less a margin. Place them with the rect afterwards.
/// </summary>
public static class Widgets
{
    /// <summary>An empty object with a rect that fills the parent: a group, a page, a row.</summary>
    public static UiRect Node(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rect = parent.CreateChild(name).AddComponent<UiRect>();
        rect.Stretch();
        return rect;
    }

    public static UiImage Panel(SceneObject parent, string name, Color4? color = null, bool blocksPointer = false)
    {
        var panel = Add<UiImage>(parent, name);
        panel.Color = color;
        panel.BlocksPointer = blocksPointer;
        panel.Rect.Stretch();
        return panel;
    }

    /// <summary>A label showing a localisation key's text.</summary>
    public static UiLabel Label(SceneObject parent, string name, string key, UiTextStyle style = UiTextStyle.Body)
    {
        var label = Add<UiLabel>(parent, name);
        label.Style = style;
        label.SetKey(key);
        label.Rect.Stretch();
        return label;
    }

    /// <summary>A label showing a text as it is (a name, a number).</summary>
    public static UiLabel Text(SceneObject parent, string name, string text, UiTextStyle style = UiTextStyle.Body)
    {
        var label = Add<UiLabel>(parent, name);
        label.Style = style;
        label.SetText(text);
        label.Rect.Stretch();
        return label;
    }

    public static UiButton Button(SceneObject parent, string name, string key, Action? clicked = null, ButtonLook look = ButtonLook.Primary)
    {
        var button = Add<UiButton>(parent, name);
        button.Look = look;
        button.Rect.Size = new Vector2(240f, 56f);
        button.Label = ControlLabel(button, key);
        if (clicked is not null)
        {
            button.Clicked += clicked;
        }

        return button;
    }

    public static UiToggle Toggle(SceneObject parent, string name, string key, ToggleLook look = ToggleLook.Check)
    {
        var toggle = Add<UiToggle>(parent, name);
        toggle.Look = look;
        toggle.Rect.Size = new Vector2(240f, 48f);
        toggle.Label = ControlLabel(toggle, key);
        if (look != ToggleLook.Tab)
        {
            // Beside the check box or before the switch, read from the left.
            toggle.Label.Align = TextAlign.Left;
            toggle.Label.Rect.Stretch(look == ToggleLook.Check ? 40f : 0f, 0f, look == ToggleLook.Switch ? 64f : 0f, 0f);
        }

        return toggle;
    }

    public static UiProgressBar Progress(SceneObject parent, string name, float value = 0f)
    {
        var bar = Add<UiProgressBar>(parent, name);
        bar.Value = value;
        bar.Rect.Size = new Vector2(320f, 16f);
        return bar;
    }

    public static UiTextField TextField(SceneObject parent, string name, string? placeholderKey = null, int maxLength = 24)
    {
        var field = Add<UiTextField>(parent, name);
        field.Rect.Size = new Vector2(320f, 56f);
        field.Rect.ClipsChildren = true;
        field.MaxLength = maxLength;
        field.PlaceholderKey = placeholderKey;
        field.Label = ControlLabel(field, placeholderKey ?? string.Empty);
        field.Label.Align = TextAlign.Left;
        field.Label.Rect.Stretch(16f, 0f, 16f, 0f);
        return field;
    }

    /// <summary>A list that makes its rows with <paramref name="rowFactory"/> and binds them with <paramref name="bindRow"/>.</summary>
    public static UiScrollList List(SceneObject parent, string name, float rowHeight, Func<SceneObject, SceneObject>? rowFactory, Action<SceneObject, int>? bindRow, int count = 0)
    {
        var list = Add<UiScrollList>(parent, name);
        list.Rect.Stretch();
        list.RowHeight = rowHeight;
        list.RowFactory = rowFactory;
        list.BindRow = bindRow;
        list.Count = count;
        return list;
    }

    public static T Add<T>(SceneObject parent, string name)
        where T : UiWidget, new()
    {
        ArgumentNullException.ThrowIfNull(parent);
        return parent.CreateChild(name).AddComponent<T>();
    }

    private static UiLabel ControlLabel(UiWidget control, string key)
    {
        var label = Add<UiLabel>(control.SceneObject, "Label");
        label.SetKey(key);
        label.ShrinkToFit = true;
        label.Rect.Stretch(8f, 4f, 8f, 4f);
        return label;
    }
}
