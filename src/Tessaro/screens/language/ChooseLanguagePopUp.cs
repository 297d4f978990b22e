/*
 * Lists the languages of the text table and reacts when one is chosen. OnCreated builds a row per
 * language; a row's button sets the table's language and posts LanguageChanged, and this popup,
 * subscribed only while enabled, answers by setting the font, moving the mark, storing the choice
 * and logging it. The rows never call the popup directly, so without the subscription a choice
 * would change the texts but none of these.
 */
using Ovra.Utils;
using Ovra.Utils.MessageBus;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// The language chooser: one row per language of the interface texts, the current one marked. A choice relabels
/// every label at once, points the font at the language's own face and is kept for the next launch.
/// </summary>
public sealed class ChooseLanguagePopUp : SceneController
{
    public const string KEY_TITLE = "pu_language_title";
    public const string CLICK_EVENT = "Change language ";

    private const float RowHeight = 56f;
    private const float RowGap = 8f;

    private readonly ScreenServices services;
    private readonly Localization? texts;
    private PopupCard card = null!;
    /// <summary>
    /// Keeps subscribing and unsubscribing paired when OnEnable or OnDisable runs twice, as
    /// OnDisable may through OnDestroy.
    /// </summary>
    private bool subscribed;

    public ChooseLanguagePopUp(Localization? texts, ScreenServices services)
    {
        this.texts = texts;
        this.services = services ?? throw new ArgumentNullException(nameof(services));
    }

    public ChooseLanguageItemView[] listLanguage { get; private set; } = [];

    /// <summary>
    /// The rows fall back to the game's table in the same way, so popup and rows work on the same
    /// one.
    /// </summary>
    private Localization Table => texts ?? GameManager.Instance.LocalizationTable;

    public static SceneObject Build(Runtime runtime, Localization? texts, ScreenServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiCanvas.Create(runtime, Scenes.ChooseLanguagePopUp.GetName(), texts);
        canvas.SceneObject.AddComponent(new ChooseLanguagePopUp(texts, services ?? ScreenServices.None));
        return canvas.SceneObject;
    }

    public void ClosePopUp() => services.NavigationOrGame.CloseScene();

    protected internal override void OnCreated()
    {
        var theme = UiTheme.Standard;
        card = new PopupCard(SceneObject, theme, KEY_TITLE, ClosePopUp);
        var languages = Table.Languages;
        listLanguage = new ChooseLanguageItemView[languages.Count];
        for (var i = 0; i < languages.Count; i++)
        {
            listLanguage[i] = ChooseLanguageItemView.Create(card.Body.SceneObject, languages[i], texts, i * (RowHeight + RowGap), RowHeight, theme);
        }

        // The last row has no gap below it: three languages take 3 × 64 - 8 = 184. With none the
        // sum is -8, hence the floor of 0.
        card.FitBody(Math.Max(0, (languages.Count * (RowHeight + RowGap)) - RowGap));
    }

    protected internal override void OnEnable()
    {
        if (!subscribed)
        {
            subscribed = true;
            MessageBus.Instance.Subscribe(MessageBusType.LanguageChanged, OnLanguageChanged);
        }

        // Marks the row again on each enable, since a change made while unsubscribed was not
        // heard.
        SetUpItems(Table.Language);
    }

    protected internal override void OnDisable()
    {
        if (subscribed)
        {
            subscribed = false;
            MessageBus.Instance.Unsubscribe(MessageBusType.LanguageChanged, OnLanguageChanged);
        }
    }

    protected internal override void OnDestroy()
    {
        // Drops the bus subscription if it is still held, so the bus does not keep calling a
        // destroyed popup.
        OnDisable();
        base.OnDestroy();
    }

    private void OnLanguageChanged(Message message)
    {
        // A message without a string falls back to the table, which the row has already switched
        // before posting.
        var language = message.data as string ?? Table.Language;
        GameManager.Instance.SetupGameFont(language);
        SetUpItems(language);
        LanguagePreference.Keep(Runtime.Services.Preferences, language);
        services.Analytics?.LogClickItem(CLICK_EVENT + language);
    }

    private void SetUpItems(string language)
    {
        foreach (var item in listLanguage)
        {
            item.InitUI(language);
        }
    }
}
