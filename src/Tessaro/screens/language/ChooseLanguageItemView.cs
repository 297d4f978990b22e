using System.Numerics;
using Ovra.Utils;
using Ovra.Utils.MessageBus;

namespace Ovra.Tessaro;

/// <summary>
/// One language of the chooser: its name, and either the mark of the chosen language or the button that chooses it.
/// Choosing switches the interface texts at once and tells the game over the bus.
/// </summary>
public sealed class ChooseLanguageItemView : Component
{
    /// <summary>Each language's own name for itself, in its own column: a player finds their language without reading another.</summary>
    public const string KEY_LANGUAGE_NAME = "language_name";

    public UiLabel lbLanguage = null!;
    public UiImage selected = null!;
    public SceneObject chooseLanuage = null!;
    public string language = string.Empty;

    private Localization? texts;

    public bool IsSelected => selected.SceneObject.ActiveSelf;

    /// <summary>A row of <paramref name="height"/> units at <paramref name="y"/> in its parent, for one language.</summary>
    public static ChooseLanguageItemView Create(SceneObject parent, string language, Localization? texts, float y, float height, UiTheme theme)
    {
        ArgumentNullException.ThrowIfNull(theme);
        var row = Widgets.Node(parent, "Language" + language);
        row.StretchWidth(height, 0f, y);
        var item = row.SceneObject.AddComponent<ChooseLanguageItemView>();
        item.language = language;
        item.texts = texts;

        var button = Widgets.Button(row.SceneObject, "Choose" + language, string.Empty, item.ChooseLanguageClick, ButtonLook.Secondary);
        button.Rect.Stretch();
        item.chooseLanuage = button.SceneObject;

        item.selected = Widgets.Panel(row.SceneObject, "Selected", theme.Accent);
        item.selected.Rect.Stretch();
        var mark = Widgets.Panel(item.selected.SceneObject, "Mark", theme.OnAccent);
        mark.Shape = DrawShape.Circle;
        mark.Rect.Place(new Vector2(1f, 0.5f), new Vector2(16f, 16f), new Vector2(-theme.SpaceLarge - 8f, 0f));

        item.lbLanguage = Widgets.Text(row.SceneObject, "Name", language);
        item.lbLanguage.Rect.Stretch(theme.SpaceLarge, 0f, theme.SpaceLarge + 32f, 0f);
        item.lbLanguage.Align = TextAlign.Left;
        return item;
    }

    /// <summary>The language's name as its speakers write it; the table's column name while the table gives none.</summary>
    public static string NameOf(Localization? table, string language) =>
        table?.Get(KEY_LANGUAGE_NAME, language) is { Length: > 0 } own ? own : language;

    /// <summary>Shows the language's name, and whether it is the current one (letter case aside).</summary>
    public void InitUI(string? currLanguage)
    {
        lbLanguage.SetText(NameOf(texts ?? GameManager.Instance.LocalizationTable, language));
        var isCurrent = string.Equals(currLanguage, language, StringComparison.OrdinalIgnoreCase);
        selected.SceneObject.SetActive(isCurrent);
        chooseLanuage.SetActive(!isCurrent);
        lbLanguage.Color = isCurrent ? UiTheme.Standard.OnAccent : UiTheme.Standard.Ink;
    }

    /// <summary>Switches the interface texts to this language and posts the table's language on the bus.</summary>
    public void ChooseLanguageClick()
    {
        var table = texts ?? GameManager.Instance.LocalizationTable;
        table.Language = language;
        MessageBus.Annouce(new Message(MessageBusType.LanguageChanged, table.Language));
    }
}
