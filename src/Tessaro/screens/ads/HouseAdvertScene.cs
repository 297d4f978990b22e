using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// A card of the game's own network over whatever shows (scene "HouseAdvert"), opened by the network with its
/// <see cref="HouseAdShow"/>. The close control appears once the card may be closed; the card's own button
/// follows it (a rewarded video's only once watched); a full-screen card also offers the video that pauses
/// full-screen adverts. The rules are the show's; this draws it and passes the presses on.
/// </summary>
public sealed class HouseAdvertScene : SceneController
{
    public const string SCENE = "HouseAdvert";
    public const string KEY_CLOSE = PopupCard.KEY_CLOSE;
    public const string KEY_POSTPONE = "house_postpone_offer";

    private const float ButtonHeight = 56f;

    private HouseAdvertView view = null!;
    private UiButton close = null!;
    private UiButton follow = null!;
    private UiButton postpone = null!;
    private HouseAdShow? show;

    /// <summary>The showing on the card now; none before the first opening or when opened without one.</summary>
    public HouseAdShow? Show => show;

    public static SceneObject Build(Runtime runtime, Localization? texts)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiCanvas.Create(runtime, SCENE, texts);
        canvas.SceneObject.AddComponent<HouseAdvertScene>();
        return canvas.SceneObject;
    }

    protected internal override void OnCreated()
    {
        var theme = UiTheme.Standard;
        view = new HouseAdvertView(SceneObject);
        var card = view.Card.SceneObject;
        close = Widgets.Button(card, "Close", KEY_CLOSE, PressClose, ButtonLook.Secondary);
        close.Rect.Place(new Vector2(1f, 0f), new Vector2(120f, 48f), new Vector2(-theme.SpaceMedium, theme.SpaceMedium));

        follow = Widgets.Button(card, "Follow", HouseCard.KEY_PLAY, PressFollow);
        follow.Rect.Place(new Vector2(0.5f, 1f), new Vector2(280f, ButtonHeight), new Vector2(0f, -theme.SpaceLarge));
        postpone = Widgets.Button(card, "Postpone", KEY_POSTPONE, PressPostpone, ButtonLook.Plain);
        postpone.Rect.Place(new Vector2(0.5f, 1f), new Vector2(280f, 48f), new Vector2(0f, -(theme.SpaceLarge + ButtonHeight + theme.SpaceSmall)));
    }

    protected internal override void OnSetData(object? data)
    {
        if (show is not null)
        {
            show.Changed -= Refresh;
        }

        show = data as HouseAdShow;
        if (show is not null)
        {
            show.Changed += Refresh;
        }

        follow.Label?.SetKey(show?.Card.ActionKey ?? HouseCard.KEY_PLAY);
        Refresh();
    }

    /// <summary>The scene went away under a showing still on (closed by other code): it ends, so the network is free again.</summary>
    protected internal override void OnHidden() => show?.Abandon();

    protected internal override void OnBackKey()
    {
        if (show is null || show.CanClose)
        {
            PressClose();
        }
    }

    protected internal override void Update(float deltaTime)
    {
        view.Tick(show);
        close.SceneObject.SetActive(show is null || show.CanClose);
    }

    private void Refresh()
    {
        view.Bind(show);
        view.Tick(show);
        close.SceneObject.SetActive(show is null || show.CanClose);
        follow.SceneObject.SetActive(show?.CanFollow == true);
        postpone.SceneObject.SetActive(show?.CanPostpone == true);
    }

    // The scene closes before the show ends: what the show sets off next (a song, a popup, another video) comes over it.
    private void PressClose()
    {
        if (show is { CanClose: false })
        {
            return;
        }

        Stack.Close();
        show?.Close();
    }

    private void PressFollow()
    {
        if (show is { CanFollow: true })
        {
            Stack.Close();
            show.Follow();
        }
    }

    private void PressPostpone()
    {
        if (show is { CanPostpone: true })
        {
            Stack.Close();
            show.PostponeAdverts();
        }
    }
}
