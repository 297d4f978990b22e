using System.Collections;
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The notice of a newly unlocked achievement: a card near the top of the window, over the run and every screen
/// and popup, shown for two seconds. It takes no presses, so a tile under it can still be played. Unlocks that
/// come together are shown one after another. Its own canvas, outside the scene stack: made once by whoever
/// builds the game and kept.
/// </summary>
public sealed class AchievementBanner : Component
{
    public const string KEY_UNLOCKED = "ach_banner_unlocked";
    public const float SHOW_SECONDS = 2f;
    public const float FADE_SECONDS = 0.2f;

    /// <summary>Unlocks waiting beyond this many are dropped; the list screen still has them all.</summary>
    public const int MAX_WAITING = 8;

    // Small, at the very top: the run's score and the tiles stay in sight under it.
    private const float CardHeight = 62f;
    private const float TagWidth = 150f;
    private const float TopSpace = 4f;

    private readonly Queue<(string Title, string Description, bool Keys)> waiting = new();
    private UiImage card = null!;
    private UiLabel lbTitle = null!;
    private UiLabel lbDescription = null!;
    private RoutineHandle? showing;

    /// <summary>The texts on the card while it shows; empty otherwise.</summary>
    public (string Title, string Description) Shown { get; private set; } = (string.Empty, string.Empty);

    public bool IsShowing => SceneObject.ActiveSelf;

    public int Waiting => waiting.Count;

    /// <summary>A banner on a root of its own, hidden until the first unlock.</summary>
    public static AchievementBanner Create(Runtime runtime, Localization? texts)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiCanvas.Create(runtime, "AchievementBanner", texts);
        var banner = canvas.SceneObject.AddComponent<AchievementBanner>();
        banner.Build(UiTheme.Standard);
        canvas.SceneObject.SetActive(false);
        return banner;
    }

    /// <summary>Shows the two texts as they are, for two seconds (after any banner still showing).</summary>
    public void ShowAchievement(string title, string description) => Enqueue(title, description, keys: false);

    /// <summary>The same with the achievement's localisation keys, shown in the language of the moment.</summary>
    public void ShowAchievementKeys(string titleKey, string descriptionKey) => Enqueue(titleKey, descriptionKey, keys: true);

    protected internal override void OnDestroy()
    {
        StopCoroutine(showing);
        waiting.Clear();
    }

    private void Enqueue(string title, string description, bool keys)
    {
        if (waiting.Count >= MAX_WAITING)
        {
            Runtime.Log.Info("Achievement banner: too many unlocks at once; " + title + " is not shown");
            return;
        }

        waiting.Enqueue((title ?? string.Empty, description ?? string.Empty, keys));
        if (showing is not { IsRunning: true })
        {
            showing = StartCoroutine(C_ShowAll());
        }
    }

    private IEnumerator C_ShowAll()
    {
        while (waiting.TryDequeue(out var next))
        {
            if (next.Keys)
            {
                lbTitle.SetKey(next.Title);
                lbDescription.SetKey(next.Description);
            }
            else
            {
                lbTitle.SetText(next.Title);
                lbDescription.SetText(next.Description);
            }

            // Activated afresh for each one, so it joins the drawing after whatever opened meanwhile: on top.
            SceneObject.SetActive(false);
            SceneObject.SetActive(true);
            Shown = (lbTitle.Shown, lbDescription.Shown);
            UiTweens.Group(card.SceneObject).Alpha = 0f;
            card.SceneObject.LocalPosition = new Vector3(0f, -16f, 0f);
            card.FadeTo(1f, FADE_SECONDS);
            card.MoveTo(Vector2.Zero, FADE_SECONDS);
            yield return new WaitForSeconds(SHOW_SECONDS);
            card.FadeTo(0f, FADE_SECONDS);
            yield return new WaitForSeconds(FADE_SECONDS);
            SceneObject.SetActive(false);
            Shown = (string.Empty, string.Empty);
        }
    }

    private void Build(UiTheme theme)
    {
        card = Widgets.Panel(SceneObject, "BannerCard", theme.Card);
        card.Corner = theme.Corner;
        card.Edge = theme.EdgeWidth;
        card.EdgeColor = theme.Gold;
        card.Rect.StretchWidth(CardHeight, 0f, TopSpace, theme.SpaceMedium, theme.SpaceMedium);
        var trophy = UiIcon.Create(card.SceneObject, "Trophy", GameIcon.Trophy, 40f);
        trophy.Color = theme.Gold;
        trophy.Rect.Place(new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(theme.SpaceMedium, 0f));
        trophy.Rect.Pivot = new Vector2(0f, 0.5f);

        var left = theme.SpaceMedium + 40f + theme.SpaceMedium;
        var heading = Widgets.Label(card.SceneObject, "Unlocked", KEY_UNLOCKED, UiTextStyle.Caption);
        heading.Color = theme.InkMuted;
        heading.Align = TextAlign.Right;
        heading.ShrinkToFit = true;
        heading.Rect.Place(new Vector2(1f, 0f), new Vector2(TagWidth, 28f), new Vector2(-theme.SpaceMedium, 6f));
        heading.Rect.Pivot = new Vector2(1f, 0f);
        lbTitle = Widgets.Text(card.SceneObject, "lbTitle", string.Empty, UiTextStyle.Heading);
        lbTitle.Color = theme.Ink;
        lbTitle.Align = TextAlign.Left;
        lbTitle.ShrinkToFit = true;
        lbTitle.Rect.StretchWidth(28f, 0f, 6f, left, theme.SpaceMedium + TagWidth + theme.SpaceSmall);
        lbDescription = Widgets.Text(card.SceneObject, "lbDescription", string.Empty);
        lbDescription.Color = theme.Ink;
        lbDescription.Align = TextAlign.Left;
        lbDescription.ShrinkToFit = true;
        lbDescription.Rect.StretchWidth(22f, 0f, 34f, left, theme.SpaceMedium);
    }
}
