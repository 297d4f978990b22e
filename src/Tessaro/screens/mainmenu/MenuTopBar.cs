/*
 * Builds one card of four equal columns and exposes the parts that change later. For each column
 * the constructor calls Group for the container, Icon for a holder with the icon inside, and
 * Number for the label that a CountingLabel then drives. MainMenuScene does the rest: it slides
 * Bar, shows counts and the countdown when the menu reports a change, passes the warning beats to
 * Pulse on every update, and calls PlayLifeSpent when a life is spent. Y grows downwards, so a
 * positive offset lies lower.
 */
using System.Numerics;
using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// The bar's top half as widgets: a card with lives (and the time to the next one), diamonds, stars and crowns.
/// Lives and diamonds are buttons that open their popups. It also plays the counts' short effects.
/// </summary>
internal sealed class MenuTopBar
{
    public const float Height = 96f;
    public const float CardHeight = 64f;
    private const float IconSize = 36f;
    /// <summary>
    /// Move and fade share this length, so the label reaches the end of its drop just as it becomes
    /// invisible.
    /// </summary>
    private const float SpentSeconds = 0.8f;
    private const float SpentDrop = 36f;

    private readonly UiTheme theme;
    private readonly UiLabel lifeSpent;

    public MenuTopBar(SceneObject parent, UiTheme theme, SceneManager? navigation)
    {
        // Must be set before the columns are built, because Group and Number read the field.
        this.theme = theme;
        Bar = Widgets.Node(parent, "TopBar").StretchWidth(Height, 0f);
        var card = Widgets.Panel(Bar.SceneObject, "TopCard", theme.Card, blocksPointer: true);
        card.Edge = theme.EdgeWidth;
        card.EdgeColor = theme.CardEdge;
        // The bottom inset takes up what the other values leave, so the card is CardHeight tall
        // whatever SpaceSmall is: 96 - small - (96 - 64 - small) = 64.
        card.Rect.Stretch(theme.SpaceSmall, theme.SpaceSmall, theme.SpaceSmall, Height - CardHeight - theme.SpaceSmall);

        var lives = Group(card.SceneObject, 0, "Lives", navigation, Scenes.LivesPopup);
        (LifePulse, LifeIcon) = Icon(lives, "Life", GameIcon.Heart);
        lbLife = new CountingLabel(Number(lives, "LifeCount"));
        var diamonds = Group(card.SceneObject, 1, "Diamonds", navigation, Scenes.IAP);
        (DiamondPulse, DiamondIcon) = Icon(diamonds, "Diamond", GameIcon.Diamond);
        lbDiamond = new CountingLabel(Number(diamonds, "DiamondCount"));
        // SSEmpty marks a column without a popup, so no navigation is needed here.
        var stars = Group(card.SceneObject, 2, "Stars", null, Scenes.SSEmpty);
        Icon(stars, "Star", GameIcon.Star);
        lbStar = new CountingLabel(Number(stars, "StarCount"));
        var crowns = Group(card.SceneObject, 3, "Crowns", null, Scenes.SSEmpty);
        Icon(crowns, "Crown", GameIcon.Crown);
        lbCrown = new CountingLabel(Number(crowns, "CrownCount"));

        // The time to the next life hangs under the lives, over the card's lower edge.
        var pill = Widgets.Panel(lives, "LifeCountdown", theme.Ink);
        // Half of the pill's height of 26, which makes its ends fully round.
        pill.Corner = 13f;
        pill.Rect.AnchorMin = pill.Rect.AnchorMax = new Vector2(0.5f, 1f);
        pill.Rect.Pivot = new Vector2(0.5f, 0.5f);
        pill.Rect.Size = new Vector2(84f, 26f);
        // The pill's centre sits 6 below its column, and the column ends 4 above the card's edge,
        // so the centre lands 2 below that edge.
        pill.Rect.Position = new Vector2(0f, 6f);
        goLifeCountdown = pill.SceneObject;
        lbLifeCountdown = Widgets.Text(goLifeCountdown, "LifeCountdownText", string.Empty);
        lbLifeCountdown.Color = theme.OnAccent;
        goLifeCountdown.SetActive(false);

        lifeSpent = Widgets.Text(lives, "LifeSpent", "-1", UiTextStyle.Heading);
        lifeSpent.Color = theme.Loss;
        lifeSpent.Rect.AnchorMin = lifeSpent.Rect.AnchorMax = new Vector2(0f, 0.5f);
        lifeSpent.Rect.Size = new Vector2(56f, 32f);
        lifeSpent.Rect.Position = new Vector2(30f, 12f);
        lifeSpent.SceneObject.SetActive(false);
    }

    public UiRect Bar { get; }

    public CountingLabel lbLife { get; }

    public CountingLabel lbDiamond { get; }

    public CountingLabel lbStar { get; }

    public CountingLabel lbCrown { get; }

    public UiLabel lbLifeCountdown { get; }

    public SceneObject goLifeCountdown { get; }

    public SceneObject LifePulse { get; }

    public SceneObject DiamondPulse { get; }

    public UiIcon LifeIcon { get; }

    public UiIcon DiamondIcon { get; }

    /// <summary>Whether the life-spending effect is still on its way.</summary>
    public bool LifeSpentPlaying => lifeSpent.SceneObject.ActiveSelf;

    public UiLabel LifeSpentLabel => lifeSpent;

    /// <summary>A song takes its life: a red "-1" drops away from the heart as it fades.</summary>
    public void PlayLifeSpent()
    {
        var obj = lifeSpent.SceneObject;
        var tweens = obj.Runtime.Tweens;
        // The move runs on the object and the fade on its group, so each is stopped separately. A
        // second spend within 0.8 seconds then restarts from the top at full alpha.
        tweens.Kill(obj);
        var fade = UiTweens.Group(obj);
        tweens.Kill(fade);
        obj.LocalPosition = Vector3.Zero;
        fade.Alpha = 1f;
        obj.SetActive(true);
        tweens.MoveLocal(obj, new Vector3(0f, SpentDrop, 0f), SpentSeconds, Ease.OutCubic);
        // Hiding the label on completion also ends LifeSpentPlaying.
        tweens.Fade(fade, 0f, SpentSeconds, Ease.InCubic).OnComplete(() => obj.SetActive(false));
        LifeIcon.Pop();
    }

    public static void Pulse(SceneObject holder, WarningPulse pulse)
    {
        var s = pulse.Scale;
        // The scale is written even at rest, where it is 1, so a finished beat leaves the holder
        // at normal size.
        holder.LocalScale = new Vector3(s, s, 1f);
    }

    private SceneObject Group(SceneObject card, int index, string name, SceneManager? navigation, Scenes popup)
    {
        UiWidget widget;
        if (popup == Scenes.SSEmpty)
        {
            widget = Widgets.Panel(card, name, theme.Card.WithAlpha(0f));
        }
        else
        {
            var button = Widgets.Add<UiButton>(card, name);
            button.Look = ButtonLook.Plain;
            var opener = button.SceneObject.AddComponent<PopupButton>();
            opener.popupScene = popup;
            opener.Navigation = navigation;
            button.Clicked += opener.OpenSpecifiedPopup;
            widget = button;
        }

        // Column 1, for example, spans 0.25 to 0.5 of the card. The negative size then trims that
        // span by 2 on each side and 4 at top and bottom.
        widget.Rect.AnchorMin = new Vector2(index / 4f, 0f);
        widget.Rect.AnchorMax = new Vector2((index + 1) / 4f, 1f);
        widget.Rect.Pivot = new Vector2(0.5f, 0.5f);
        widget.Rect.Size = new Vector2(-4f, -8f);
        widget.Rect.Position = Vector2.Zero;
        return widget.SceneObject;
    }

    private static (SceneObject Pulse, UiIcon Icon) Icon(SceneObject group, string name, GameIcon icon)
    {
        var holder = Widgets.Node(group, name + "Pulse");
        holder.AnchorMin = holder.AnchorMax = new Vector2(0f, 0.5f);
        // A centred pivot lets the beat grow evenly around the icon. It spans 10 to 46 at rest and
        // reaches about 49 at the 1.18 peak, still short of the number starting at 52.
        holder.Pivot = new Vector2(0.5f, 0.5f);
        holder.Size = new Vector2(IconSize, IconSize);
        holder.Position = new Vector2(28f, 0f);
        var widget = Widgets.Add<UiIcon>(holder.SceneObject, name + "Icon");
        widget.Icon = icon;
        widget.Rect.Stretch();
        return (holder.SceneObject, widget);
    }

    private UiLabel Number(SceneObject group, string name)
    {
        var label = Widgets.Text(group, name, "0", UiTextStyle.Heading);
        label.Align = TextAlign.Left;
        label.Color = theme.Ink;
        label.ShrinkToFit = true;
        label.Rect.Stretch(52f, 0f, 4f, 0f);
        return label;
    }
}
