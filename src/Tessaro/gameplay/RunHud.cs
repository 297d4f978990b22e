/*
 * Builds the scene objects a run draws its score, records, song info and diamonds on, and hands
 * them to the run. Build creates everything once in code, with English captions, and stores the
 * references in the run's and the field's own members, through which RunEffects later shows, hides
 * and fills them. Apply comes after Build and swaps in the captions of the chosen language,
 * shrinking each fitted one to its place. The private helpers at the end each make one kind of
 * part, and their Order values decide what covers what: plates at 5, shapes and text at 10, pill
 * captions at 11, gems at 20.
 */
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// The run's heads-up display, in HUD units hanging from the top of the screen: the score, the star and crown rows,
/// the endless label, the song's title and best score on a plate that keeps them readable over any tile, the
/// listen-mode stop, the diamonds held beside their icon, and the diamonds that fly there when picked.
/// </summary>
public sealed class RunHud
{
    private const float PlateAlpha = 0.92f;
    private const float StartCaptionWidth = InGameUIController.tileWidth - 40f;

    /// <summary>
    /// Build is the one caller and fills the properties declared with null! before it returns the
    /// object.
    /// </summary>
    private RunHud(SceneObject root) => Root = root;

    public SceneObject Root { get; }

    /// <summary>The plate under the song's title and best score.</summary>
    public Sprite SongPlate { get; private set; } = null!;

    /// <summary>The plate under the diamond icon and the diamonds held.</summary>
    public Sprite DiamondPlate { get; private set; } = null!;

    public DiamondCount Diamonds { get; private set; } = null!;

    public Sprite EndlessCaption { get; private set; } = null!;

    /// <summary>The stop pill's caption; null once a host gave the run a control of its own.</summary>
    public Sprite? StopCaption { get; internal set; }

    internal SceneObject? StopPill { get; set; }

    /// <summary>Fills <paramref name="hudRoot"/>, a child of the run's root, with the HUD and wires it to the run.</summary>
    internal static RunHud Build(SceneObject hudRoot, Camera2D hudCamera, TessaroGamePlay run, InGameUIController field)
    {
        var hud = new RunHud(hudRoot);
        // The HUD root must already have a parent, because the diamond effect controller is
        // created beside it rather than under it.
        var root = hudRoot.Parent!;
        // Everything that hangs from the screen's top goes under this anchored object, so the
        // negative y values below measure downwards from it.
        var top = hud.Root.CreateChild("top");
        top.AddComponent<TopAnchor>().view = hudCamera;
        const float width = RunScene.HudWidth;

        var scoreObj = top.CreateChild("lbScoreDisplay");
        scoreObj.LocalPosition = new Vector3(width / 2f, -250f, 0f);
        var score = scoreObj.AddComponent<NumericSprite>();
        score.fontSize = 150f;
        score.color = FieldLook.Score;
        score.Order = 10;
        // The run gets the number and its pulse as separate members; RunEffects.ShowScore plays
        // the one and sets the other.
        run.lbScoreDisplay = score;
        run.anmScoreDisplay = scoreObj.AddComponent<ScorePulse>();

        run.recordviewStars = RecordRow(top.CreateChild("recordviewStars"), -330f, star: true);
        run.recordviewCrowns = RecordRow(top.CreateChild("recordviewCrowns"), -450f, star: false);

        var endless = top.CreateChild("endlessLabel");
        endless.LocalPosition = new Vector3(width / 2f, -600f, 0f);
        // Pill returns the caption's sprite, not the pill, so the object itself is kept in
        // endlessLabel for switching both on and off.
        hud.EndlessCaption = Pill(endless, new Vector2(440f, 100f), FieldLook.Ink, RunCaptions.English.Endless, 56f, Color4.White);
        // Stays hidden until RunEffects.ShowRecordProgress shows it for a moment at the third
        // star.
        endless.SetActive(false);
        run.endlessLabel = endless;

        // Title and best score would be lost over a dark tile passing under them; the plate keeps them on paper.
        var container = top.CreateChild("tilesContainer");
        // Centred at -680 and 200 high, the plate spans -580 to -780, which takes in the title at
        // -640 and the best score at -720.
        hud.SongPlate = Plate(container, new Vector2(width - 60f, 200f), new Vector2(width / 2f, -680f));
        var info = container.AddComponent<InfoTile>();
        info.lbSongTitle = Text(container, "lbSongTitle", new Vector2(width / 2f, -640f), 60f, FieldLook.Ink);
        info.lbHighScore = Text(container, "lbHighScore", new Vector2(width / 2f, -720f), 44f, FieldLook.TileEdge);
        run.tilesContainer = container;
        run.infoTile = info;

        var stop = top.CreateChild("btnStopAutoPlay");
        // With a width of 220 the pill's right edge ends 40 units short of the HUD's right edge.
        stop.LocalPosition = new Vector3(width - 150f, -110f, 0f);
        hud.StopCaption = Pill(stop, new Vector2(220f, 90f), FieldLook.Ink, RunCaptions.English.Stop, 44f, Color4.White);
        // RunEffects.ShowListening turns this on and ResetForNewGame turns it off, both through
        // btnStopAutoPlay.
        stop.SetActive(false);
        hud.StopPill = stop;
        run.btnStopAutoPlay = stop;

        var effects = root.CreateChild(nameof(DiamondEffectController)).AddComponent<DiamondEffectController>();
        field.diamondEffect = effects;
        // Spans 25 to 275 across, behind both the icon at 80 and the number that starts at 130.
        hud.DiamondPlate = Plate(top, new Vector2(250f, 104f), new Vector2(150f, -110f));
        var counter = top.CreateChild("diamondCounter");
        counter.LocalPosition = new Vector3(80f, -110f, 0f);
        Gem(counter, 64f);
        effects.tagetTranform = counter;
        effects.anmTop = counter.AddComponent<ScorePulse>();
        // The controller gets both cameras because diamonds are picked on the field but fly to an
        // icon in the HUD.
        effects.fieldCamera = field.noteCamera;
        effects.hudCamera = hudCamera;
        var held = top.CreateChild("diamondsHeld");
        // The icon's square of 64 stands on its corner, so it reaches about 45 units from its
        // centre, to 125, just clear of the number at 130.
        held.LocalPosition = new Vector3(130f, -110f, 0f);
        var heldLabel = held.AddComponent<NumericSprite>();
        heldLabel.fontSize = 60f;
        heldLabel.align = TextAlign.Left;
        heldLabel.color = FieldLook.Ink;
        heldLabel.places = 6;
        heldLabel.Order = 20;
        hud.Diamonds = held.AddComponent<DiamondCount>();
        hud.Diamonds.label = heldLabel;
        hud.Diamonds.run = run;

        var flyers = new Sprite[3];
        for (var i = 0; i < flyers.Length; i++)
        {
            // The flying diamonds hang from the HUD root, not from the anchored top object, so
            // their positions do not count from the screen's top.
            var flyer = hud.Root.CreateChild("diamond" + i);
            flyers[i] = Gem(flyer, 84f);
            flyer.LocalPosition = Vector3.One;
            flyer.SetActive(false);
        }

        effects.listDiamondIMG = flyers;
        return hud;
    }

    /// <summary>Shows the captions, each at a size its place holds in the window's fonts.</summary>
    public void Apply(RunCaptions captions, TessaroGamePlay run, InGameUIController field, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(captions);
        // The start caption sits on the field's start tile, not in the HUD, and is skipped when
        // that tile has no text sprite.
        if (field.startObj.textStart?.GetComponent<Sprite>() is { } start)
        {
            Fit(start, captions.Start, StartCaptionWidth, 62f, measurer);
        }

        // The 440-wide pill keeps 20 units free on each side of a 400-wide caption. Each fit
        // starts from the full size again, so a short caption after a long one regains it.
        Fit(EndlessCaption, captions.Endless, 400f, 56f, measurer);
        if (StopCaption is not null)
        {
            Fit(StopCaption, captions.Stop, 190f, 44f, measurer);
        }

        run.infoTile?.SetBestCaption(captions.Best);
    }

    /// <summary>The largest size up to <paramref name="size"/> at which the text's width stays within <paramref name="width"/>.</summary>
    public static float FitSize(string text, float width, float size, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        var measured = measurer.Width(text, (int)size);
        // Assumes width grows in step with size: text measuring 500 at size 56 for a width of 400
        // gives 44.8, floored to 44 so that rounding cannot push it over. A measured width of zero
        // keeps the full size and avoids dividing by it.
        return measured <= width || measured <= 0 ? size : MathF.Floor(size * width / measured);
    }

    private static void Fit(Sprite sprite, string text, float width, float size, ITextMeasurer measurer)
    {
        sprite.Text = text;
        sprite.FontSize = FitSize(text, width, size, measurer);
    }

    private static Sprite Plate(SceneObject parent, Vector2 size, Vector2 position)
    {
        var obj = parent.CreateChild("plate");
        obj.LocalPosition = new Vector3(position, 0f);
        var plate = obj.AddComponent<Sprite>();
        plate.Shape = DrawShape.RoundedRect;
        plate.Size = size;
        plate.Pivot = new Vector2(0.5f, 0.5f);
        plate.CornerRadius = 28f;
        plate.Color = FieldLook.Paper.WithAlpha(PlateAlpha);
        plate.Order = 5;
        return plate;
    }

    private static RecordView RecordRow(SceneObject obj, float y, bool star)
    {
        obj.LocalPosition = new Vector3(RunScene.HudWidth / 2f, y, 0f);
        var group = obj.AddComponent<AlphaGroup>();
        var view = obj.AddComponent<RecordView>();
        // Set here so that SetVisible fades this group without having to look it up.
        view.widget = group;
        view.recordItem = new RecordToggle[3];
        for (var i = 0; i < 3; i++)
        {
            var icon = obj.CreateChild((star ? "star" : "crown") + i);
            var toggle = icon.AddComponent<RecordToggle>();
            if (star)
            {
                // Two squares, one turned by 45 degrees, make an eight-pointed star about 102
                // units across, which fits the row's default spacing of 130.
                toggle.parts.Add(Shape(icon, DrawShape.Rect, new Vector2(72f, 72f), Vector2.Zero, 0f));
                toggle.parts.Add(Shape(icon, DrawShape.Rect, new Vector2(72f, 72f), Vector2.Zero, 45f));
            }
            else
            {
                toggle.onColor = FieldLook.Crown;
                // The base reaches up to y 6 and the three points start at y 1, so they overlap
                // and read as one shape. The outer points end flush with the base at 44 either
                // side.
                toggle.parts.Add(Shape(icon, DrawShape.RoundedRect, new Vector2(88f, 40f), new Vector2(0f, -14f), 0f));
                toggle.parts.Add(Shape(icon, DrawShape.Rect, new Vector2(20f, 30f), new Vector2(-34f, 16f), 0f));
                toggle.parts.Add(Shape(icon, DrawShape.Rect, new Vector2(20f, 42f), new Vector2(0f, 22f), 0f));
                toggle.parts.Add(Shape(icon, DrawShape.Rect, new Vector2(20f, 30f), new Vector2(34f, 16f), 0f));
            }

            // Comes after the parts and onColor are set, because the setter colours only the parts
            // present at that moment.
            toggle.IsOn = false;
            view.recordItem[i] = toggle;
        }

        // Lays the three icons out in their off colour, so the row is in place before it is first
        // shown.
        view.ShowNumRecord(0, false);
        obj.SetActive(false);
        // Starting at zero lets the first SetVisible with a duration fade the row in instead of
        // popping up at full strength.
        group.Alpha = 0f;
        return view;
    }

    /// <summary>
    /// Sets no colour, since the owning RecordToggle colours its parts. Each part is a child of its
    /// own, as one icon needs several sprites.
    /// </summary>
    private static Sprite Shape(SceneObject obj, DrawShape shape, Vector2 size, Vector2 offset, float rotation)
    {
        var part = obj.CreateChild("part").AddComponent<Sprite>();
        part.Shape = shape;
        part.Size = size;
        part.Pivot = new Vector2(0.5f, 0.5f);
        part.Offset = offset;
        part.Rotation = rotation;
        part.CornerRadius = shape == DrawShape.RoundedRect ? 8f : 0f;
        part.Order = 10;
        return part;
    }

    /// <summary>
    /// The size is the side of the square before it is turned, so a gem of 84 is about 119 units
    /// from corner to corner.
    /// </summary>
    private static Sprite Gem(SceneObject obj, float size)
    {
        var gem = obj.AddComponent<Sprite>();
        gem.Size = new Vector2(size, size);
        gem.Pivot = new Vector2(0.5f, 0.5f);
        gem.Rotation = 45f;
        gem.Color = FieldLook.Diamond;
        gem.Order = 20;
        return gem;
    }

    private static Sprite Pill(SceneObject obj, Vector2 size, Color4 color, string caption, float fontSize, Color4 textColor)
    {
        var pill = obj.AddComponent<Sprite>();
        pill.Shape = DrawShape.RoundedRect;
        pill.Size = size;
        pill.Pivot = new Vector2(0.5f, 0.5f);
        // A radius of half the height makes the ends full half circles.
        pill.CornerRadius = size.Y / 2f;
        pill.Color = color;
        pill.Order = 10;
        // The caption is a child of the pill's object, so switching that object off hides both.
        var text = obj.CreateChild("caption").AddComponent<Sprite>();
        text.Shape = DrawShape.Text;
        text.Text = caption;
        text.FontSize = fontSize;
        text.Size = new Vector2(size.X, fontSize);
        text.Pivot = new Vector2(0.5f, 0.5f);
        text.Color = textColor;
        text.Order = 11;
        return text;
    }

    private static Sprite Text(SceneObject parent, string name, Vector2 position, float fontSize, Color4 color)
    {
        var obj = parent.CreateChild(name);
        obj.LocalPosition = new Vector3(position, 0f);
        var text = obj.AddComponent<Sprite>();
        text.Shape = DrawShape.Text;
        text.FontSize = fontSize;
        text.Size = new Vector2(RunScene.HudWidth - 80f, fontSize);
        text.Pivot = new Vector2(0.5f, 0.5f);
        text.Color = color;
        text.Order = 10;
        // Holds nothing until a song is set; RunEffects fills the title and best score through
        // InfoTile.SetSong.
        text.Text = string.Empty;
        return text;
    }
}
