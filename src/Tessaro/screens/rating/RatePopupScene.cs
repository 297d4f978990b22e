/*
 * Builds the widgets of the rating prompt and keeps them in step with a RatingPopUpController,
 * which holds the state. Build puts the scene on a canvas, OnCreated makes the controller and the
 * widgets, and OnEnable resets the controller for a new opening. Presses and keys go to the
 * controller, whose Changed event brings Refresh to redraw from its properties. When the
 * controller asks to close, CloseSelf starts a routine that waits until this scene is on top of
 * the stack. OnDisable stops the controller's routines, that wait and the send button's fade.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// The rating prompt as a scene: a row of five stars with the rating's caption, and below it, for a low rating,
/// the feedback form (reasons to check, a free-text reason, the send button). What a press does is
/// <see cref="RatingPopUpController"/>'s; the arrows choose stars and Enter rates or sends.
/// </summary>
public sealed class RatePopupScene : SceneController
{
    public const string KEY_TITLE = "pu_rate_title";
    public const string KEY_FEEDBACK_TITLE = "pu_rate_feedback_title";
    public const string KEY_SEND = "pu_rate_btn_send";
    public const string KEY_HINT = "pu_rate_hint";
    public const string KEY_THANKS = "pu_rate_thanks";
    public const string KEY_OPENING_STORE = "pu_rate_opening_store";
    public const string KEY_NO_STORE = "pu_rate_no_store";

    /// <summary>The most a free-text reason takes.</summary>
    public const int MAX_FREE_TEXT = 80;

    /// <summary>
    /// These sizes feed both the widgets placed once in OnCreated and the heights Refresh works
    /// out, so a change here moves both together.
    /// </summary>
    private const float StarSize = 56f;
    private const float StarGap = 8f;
    private const float CaptionHeight = 32f;
    private const float OptionHeight = 48f;
    private const float OptionGap = 4f;
    private const float SendHeight = 56f;

    // Where the labels of the check boxes start, so the typed reason lines up with them.
    private const float FieldLeft = 40f;

    private readonly ScreenServices services;
    /// <summary>
    /// Same order as Popup.rateItem: Refresh pairs the two by index.
    /// </summary>
    private readonly List<(UiButton Button, UiIcon Icon)> stars = new(RatingPopUpController.STAR_COUNT);
    /// <summary>
    /// Same order as Popup.listRatingOption, paired by index in Refresh; Field is null for a fixed
    /// reason.
    /// </summary>
    private readonly List<(UiToggle Toggle, UiTextField? Field)> options = [];
    private PopupCard card = null!;
    private UiLabel caption = null!;
    private UiLabel notice = null!;
    private UiRect form = null!;
    private UiButton btnSendRating = null!;
    /// <summary>
    /// The running wait of C_CloseWhenOnTop; CloseSelf checks it so that a second request does not
    /// start another.
    /// </summary>
    private RoutineHandle? closing;

    public RatePopupScene(ScreenServices services)
    {
        this.services = services ?? throw new ArgumentNullException(nameof(services));
    }

    /// <summary>
    /// Null until OnCreated has run, which is why OnEnable and OnDisable test for it.
    /// </summary>
    public RatingPopUpController Popup { get; private set; } = null!;

    public static SceneObject Build(Runtime runtime, Localization? texts, ScreenServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiCanvas.Create(runtime, Scenes.RatePopUp.GetName(), texts);
        canvas.SceneObject.AddComponent(new RatePopupScene(services ?? ScreenServices.None));
        return canvas.SceneObject;
    }

    protected internal override void OnCreated()
    {
        var theme = UiTheme.Standard;
        var texts = SceneObject.GetComponent<UiCanvas>()?.Localization;
        // The configuration is passed as a function, so the store address is read when a high
        // rating is given and not when the scene is made.
        Popup = new RatingPopUpController(Runtime.Scheduler, Runtime.Services.Application, static () => GameManager.Instance.GameConfigs, services.Analytics, texts, Runtime.Log, CloseSelf);
        card = new PopupCard(SceneObject, theme, KEY_TITLE, () => Popup.CloseScene());
        var body = card.Body.SceneObject;

        var row = Widgets.Node(body, "Stars").StretchWidth(StarSize, 0f, 0f);
        // Five stars of 56 with four gaps of 8 make 312. Measured from the middle of the row, the
        // star centres fall at -128, -64, 0, 64 and 128.
        var width = (RatingPopUpController.STAR_COUNT * StarSize) + ((RatingPopUpController.STAR_COUNT - 1) * StarGap);
        for (var i = 0; i < RatingPopUpController.STAR_COUNT; i++)
        {
            // Declared inside the loop so that each press handler captures its own star.
            var item = Popup.rateItem[i];
            var star = Widgets.Button(row.SceneObject, "Star" + (i + 1).ToString(CultureInfo.InvariantCulture), string.Empty, () => item.OnClickStar(), ButtonLook.Plain);
            star.Rect.Place(new Vector2(0.5f, 0f), new Vector2(StarSize, StarSize), new Vector2(-(width / 2f) + (StarSize / 2f) + (i * (StarSize + StarGap)), 0f));
            star.Rect.Pivot = new Vector2(0.5f, 0f);
            var icon = UiIcon.Create(star.SceneObject, "Icon", GameIcon.Star, 44f);
            stars.Add((star, icon));
        }

        caption = Widgets.Text(body, "StarCaption", string.Empty, UiTextStyle.Heading);
        caption.Color = theme.Ink;
        caption.ShrinkToFit = true;
        caption.Rect.StretchWidth(CaptionHeight, 0f, StarSize + StarGap);

        form = Widgets.Node(body, "Feedback").StretchWidth(FormHeight, 0f, FormTop);
        var heading = Widgets.Label(form.SceneObject, "FeedbackTitle", KEY_FEEDBACK_TITLE);
        heading.Color = theme.InkMuted;
        heading.ShrinkToFit = true;
        heading.Rect.StretchWidth(CaptionHeight, 0f, 0f);
        for (var i = 0; i < Popup.listRatingOption.Count; i++)
        {
            // The tops fall at 40, 92, 144, 196 and 248; the last option ends at 296, which is
            // FormHeight.
            options.Add(BuildOption(form.SceneObject, Popup.listRatingOption[i], CaptionHeight + StarGap + (i * (OptionHeight + OptionGap)), theme));
        }

        btnSendRating = Widgets.Button(body, "Send", KEY_SEND, () => Popup.SendFeedbackClick());
        btnSendRating.Rect.Place(new Vector2(0.5f, 0f), new Vector2(240f, SendHeight), new Vector2(0f, FormTop + FormHeight + StarGap));
        btnSendRating.Rect.Pivot = new Vector2(0.5f, 0f);

        notice = Widgets.Text(body, "Notice", string.Empty);
        notice.Color = theme.Ink;
        notice.Wrap = true;
        notice.ShrinkToFit = true;

        // Subscribed after the widgets exist, because both handlers use them and Activate raises
        // both events.
        Popup.Changed += Refresh;
        Popup.ClipPlayed += OnClip;
    }

    protected internal override void OnEnable()
    {
        // Activate clears the options without raising their events, so the toggles and the text
        // field only catch up through Refresh.
        Popup?.Activate();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (Popup is null)
        {
            return;
        }

        // Stops the controller's timers first, so a delayed close cannot call CloseSelf after the
        // prompt has gone.
        Popup.Deactivate();
        StopCoroutine(closing);
        closing = null;
        Runtime.Tweens.Kill(btnSendRating.SceneObject);
    }

    protected internal override void OnMenuKey(MenuKey key)
    {
        switch (key)
        {
            case MenuKey.Left:
                // With no rating yet, 0 - 1 is raised to 1, so Left picks the first star; at 1 the
                // controller ignores the unchanged rating. Right from 3 gives 4, which at once
                // starts the way to the store page.
                Popup.OnStarClick(Math.Max(1, Popup.currentRate - 1));
                break;
            case MenuKey.Right:
                Popup.OnStarClick(Math.Min(RatingPopUpController.STAR_COUNT, Popup.currentRate + 1));
                break;
            // SendShown follows the check boxes a frame later; until it is set, Enter falls to
            // RatingClick, which for a low rating just shows the form.
            case MenuKey.Confirm when Popup.SendShown:
                Popup.SendFeedbackClick();
                break;
            case MenuKey.Confirm:
                Popup.RatingClick();
                break;
        }
    }

    private static float FormTop => StarSize + StarGap + CaptionHeight + StarGap;

    /// <summary>
    /// The 5 is the number of options in listRatingOption, four fixed and one free-text; adding or
    /// removing one means changing it here too. It gives 32 + 8 + 5 * 52 - 4 = 296.
    /// </summary>
    private static float FormHeight => CaptionHeight + StarGap + (5 * (OptionHeight + OptionGap)) - OptionGap;

    private (UiToggle, UiTextField?) BuildOption(SceneObject parent, RatingOptionFeedbackItem item, float y, UiTheme theme)
    {
        // The option is added to the list after this returns, so Count + 1 numbers the fixed
        // reasons from 1.
        var name = item.HasInput ? "OptionOther" : "Option" + (options.Count + 1).ToString(CultureInfo.InvariantCulture);
        var toggle = Widgets.Toggle(parent, name, item.HasInput ? string.Empty : item.lbOption);
        toggle.Rect.StretchWidth(OptionHeight, 0f, y);
        toggle.Label!.Color = theme.Ink;
        toggle.Changed += on => item.SetChecked(on);
        // Carries a change made by the item, such as typing that checks the box, back to the
        // toggle; notify: false keeps it from calling SetChecked again.
        item.OnCheckedValueChanged += o => toggle.SetOn(o.IsChecked(), notify: false);
        if (!item.HasInput)
        {
            return (toggle, null);
        }

        // The box keeps its own press; the field beside it takes the typing.
        toggle.Rect.AnchorMin = toggle.Rect.AnchorMax = toggle.Rect.Pivot = Vector2.Zero;
        toggle.Rect.Size = new Vector2(theme.TouchTarget, OptionHeight);
        toggle.Rect.Position = new Vector2(0f, y);
        var field = Widgets.TextField(parent, name + "Text", item.lbOption, MAX_FREE_TEXT);
        field.Rect.StretchWidth(OptionHeight, 0f, y, FieldLeft, 0f);
        field.Changed += text => item.OnInputChanged(text);
        return (toggle, field);
    }

    private void Refresh()
    {
        // Nothing to draw before OnCreated has built the card.
        if (card is null)
        {
            return;
        }

        var theme = UiTheme.Standard;
        for (var i = 0; i < stars.Count; i++)
        {
            stars[i].Icon.Color = Popup.rateItem[i].starActive ? IconColors.Star : theme.OnDisabled;
            stars[i].Button.Interactable = !Popup.IsClosing;
        }

        caption.SetKey(Popup.starLabel.Length == 0 ? KEY_HINT : Popup.starLabel);
        caption.Color = Popup.starLabel.Length == 0 ? theme.InkMuted : theme.Ink;
        caption.Style = Popup.starLabel.Length == 0 ? UiTextStyle.Body : UiTextStyle.Heading;

        // FeedbackShown stays set until the next Activate, so a rating raised from 2 to 4 keeps
        // the form in view.
        form.SceneObject.SetActive(Popup.FeedbackShown);
        for (var i = 0; i < options.Count; i++)
        {
            var item = Popup.listRatingOption[i];
            options[i].Toggle.SetOn(item.IsChecked(), notify: false);
            options[i].Toggle.Interactable = !Popup.IsClosing;
            if (options[i].Field is { } field)
            {
                // While the player types, the item already holds the same text and the field is
                // left alone; they differ after Clear, when the old text must go.
                if (field.Text != item.inputText)
                {
                    field.SetText(item.inputText);
                }

                field.Interactable = !Popup.IsClosing;
            }
        }

        ShowSend(Popup.SendShown);

        var key = Popup.Notice switch
        {
            RatingNotice.OpeningStore => KEY_OPENING_STORE,
            RatingNotice.NoStorePage => KEY_NO_STORE,
            RatingNotice.Thanks => KEY_THANKS,
            _ => null,
        };
        notice.SceneObject.SetActive(key is not null);
        if (key is not null)
        {
            notice.SetKey(key);
        }

        // The notice takes the send button's place under the form, or the place of the form that is not there.
        var noticeTop = Popup.FeedbackShown ? FormTop + FormHeight + StarGap : FormTop;
        notice.Rect.StretchWidth(SendHeight, 0f, noticeTop);
        // With the form, 408 + 56 = 464, which keeps room for the send button even while it is
        // hidden, so the card does not jump when it appears. Without it, 104 + 56 = 160 with a
        // notice and 96 with the caption alone.
        var height = Popup.FeedbackShown ? noticeTop + SendHeight : key is not null ? noticeTop + SendHeight : StarSize + StarGap + CaptionHeight;
        card.FitBody(height);
    }

    private void ShowSend(bool shown)
    {
        var obj = btnSendRating.SceneObject;
        var group = UiTweens.Group(obj);
        // The alpha test catches a button that is still active but fading out; without it that
        // fade would run on and hide a button that should show.
        if (shown && (!obj.ActiveSelf || group.Alpha < 1f))
        {
            Runtime.Tweens.Kill(obj);
            obj.SetActive(true);
            btnSendRating.FadeTo(1f, RatingPopUpController.SEND_FADE_SECONDS);
        }
        else if (!shown && obj.ActiveSelf)
        {
            Runtime.Tweens.Kill(obj);
            // Deactivated only once the fade ends, so it stays visible while fading.
            btnSendRating.FadeTo(0f, RatingPopUpController.SEND_FADE_SECONDS).OnComplete(() => obj.SetActive(false));
        }
    }

    private void OnClip(string clip)
    {
        // Activate raises this clip before its first Changed, so a button left showing by the last
        // opening is gone at once instead of fading out. The sending clip is ignored here.
        if (clip == RatingPopUpController.CLIP_ENABLE_SEND && btnSendRating is not null)
        {
            // Each open starts with the button out of sight, to fade in once a reason is checked.
            Runtime.Tweens.Kill(btnSendRating.SceneObject);
            UiTweens.Group(btnSendRating.SceneObject).Alpha = 0f;
            btnSendRating.SceneObject.SetActive(false);
        }
    }

    /// <summary>Closes this prompt, not whatever might lie over it: if something does, once it has gone.</summary>
    private void CloseSelf()
    {
        // The close button can ask again while an earlier request still waits for a scene above to
        // go.
        if (closing is { IsRunning: true })
        {
            return;
        }

        closing = StartCoroutine(C_CloseWhenOnTop());
    }

    private IEnumerator C_CloseWhenOnTop()
    {
        // Looks once a frame and ends when this scene is on top, or no longer showing or shown.
        while (true)
        {
            // Already closing (or closed): a second close would take the scene under it.
            if (Stack.StateOf(SceneName) is not (SceneState.Showing or SceneState.Shown))
            {
                yield break;
            }

            if (Stack.TopName == SceneName)
            {
                // CloseScene takes no scene name, hence the wait for this one to be on top.
                services.NavigationOrGame.CloseScene();
                yield break;
            }

            yield return null;
        }
    }
}
