using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// Builds the objects of a run on the game screen: the backdrop with its particles, the note field and the HUD (score,
/// record rows, endless label, song info, listen-mode stop, flying diamonds), and wires them to the controller.
/// Draw order: backdrop, field, HUD. Everything of the run lies under its <see cref="Root"/>, the field and the diamond
/// effects included, so destroying the root ends the run and leaves nothing of it behind.
/// </summary>
public sealed partial class RunScene
{
    /// <summary>Width of the HUD's own units; the HUD camera fits it to the screen's width.</summary>
    public const float HudWidth = 1080f;

    /// <summary>Builds the run's objects and its controller, without a song yet.</summary>
    public static RunScene Build(Runtime runtime, IGameplayServices? services = null, IPianoOutput? piano = null, RunDrawing drawing = RunDrawing.Runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = runtime.CreateObject("MainGame");
        return new(root, BuildObjects(root, services, piano, drawing));
    }

    private static TessaroGamePlay BuildObjects(SceneObject root, IGameplayServices? services, IPianoOutput? piano, RunDrawing drawing)
    {
        var hudCamera = root.CreateChild("hudCamera").AddComponent<Camera2D>();
        hudCamera.ViewWidth = HudWidth;

        var back = root.CreateChild("Backdrop");
        var bg = back.AddComponent<BackgroundAnimator>();
        bg.Order = -100;
        var bubbles = back.CreateChild("particleBubble").AddComponent<ParticleEffect>();
        bubbles.AreaOrigin = new Vector2(0f, -120f);
        bubbles.AreaSize = new Vector2(HudWidth, 100f);
        bubbles.VelocityMin = new Vector2(-12f, 70f);
        bubbles.VelocityMax = new Vector2(12f, 150f);
        bubbles.SizeMin = 18f;
        bubbles.SizeMax = 64f;
        bubbles.Lifetime = 14f;
        bubbles.Sway = 18f;
        bubbles.EmitPerSecond = 3f;
        bubbles.Color = FieldLook.Bubble;
        var backTop = back.CreateChild("top");
        backTop.AddComponent<TopAnchor>().view = hudCamera;
        var snow = backTop.CreateChild("particleSnow").AddComponent<ParticleEffect>();
        snow.AreaOrigin = new Vector2(0f, 10f);
        snow.AreaSize = new Vector2(HudWidth, 40f);
        snow.VelocityMin = new Vector2(-10f, -130f);
        snow.VelocityMax = new Vector2(10f, -60f);
        snow.SizeMin = 8f;
        snow.SizeMax = 20f;
        snow.Lifetime = 22f;
        snow.Sway = 30f;
        snow.EmitPerSecond = 6f;
        snow.MaxParticles = 90;
        snow.Color = FieldLook.Snow;

        var field = root.CreateChild(nameof(InGameUIController)).AddComponent<InGameUIController>();

        var hud = root.CreateChild("Hud");
        var top = hud.CreateChild("top");
        top.AddComponent<TopAnchor>().view = hudCamera;

        var gameplayObj = root.CreateChild("TessaroGamePlay");
        var run = gameplayObj.AddComponent<TessaroGamePlay>();
        run.uiController = field;
        run.services = services ?? run.services;
        run.piano = piano ?? run.piano;
        run.bgAnimator = bg;
        run.particleBubble = bubbles;
        run.particleSnow = snow;
        run.noteStart = field.startObj;
        run.tileMarkArray = field.tileMarkArray;

        var scoreObj = top.CreateChild("lbScoreDisplay");
        scoreObj.LocalPosition = new Vector3(HudWidth / 2f, -250f, 0f);
        var score = scoreObj.AddComponent<NumericSprite>();
        score.fontSize = 150f;
        score.color = FieldLook.Score;
        score.Order = 10;
        run.lbScoreDisplay = score;
        run.anmScoreDisplay = scoreObj.AddComponent<ScorePulse>();

        run.recordviewStars = RecordRow(top.CreateChild("recordviewStars"), -330f, star: true);
        run.recordviewCrowns = RecordRow(top.CreateChild("recordviewCrowns"), -450f, star: false);

        var endless = top.CreateChild("endlessLabel");
        endless.LocalPosition = new Vector3(HudWidth / 2f, -600f, 0f);
        Pill(endless, new Vector2(440f, 100f), FieldLook.Ink, "ENDLESS", 56f, Color4.White);
        endless.SetActive(false);
        run.endlessLabel = endless;

        var container = top.CreateChild("tilesContainer");
        var info = container.AddComponent<InfoTile>();
        info.lbSongTitle = Text(container, "lbSongTitle", new Vector2(HudWidth / 2f, -640f), 60f, FieldLook.Ink);
        info.lbHighScore = Text(container, "lbHighScore", new Vector2(HudWidth / 2f, -720f), 44f, FieldLook.TileEdge);
        run.tilesContainer = container;
        run.infoTile = info;

        var stop = top.CreateChild("btnStopAutoPlay");
        stop.LocalPosition = new Vector3(HudWidth - 150f, -110f, 0f);
        Pill(stop, new Vector2(220f, 90f), FieldLook.Ink, "STOP", 44f, Color4.White);
        stop.SetActive(false);
        run.btnStopAutoPlay = stop;

        var effects = root.CreateChild(nameof(DiamondEffectController)).AddComponent<DiamondEffectController>();
        field.diamondEffect = effects;
        var counter = top.CreateChild("diamondCounter");
        counter.LocalPosition = new Vector3(80f, -110f, 0f);
        Gem(counter, 64f);
        effects.tagetTranform = counter;
        effects.anmTop = counter.AddComponent<ScorePulse>();
        effects.fieldCamera = field.noteCamera;
        effects.hudCamera = hudCamera;
        var flyers = new Sprite[3];
        for (var i = 0; i < flyers.Length; i++)
        {
            var flyer = hud.CreateChild("diamond" + i);
            flyers[i] = Gem(flyer, 84f);
            flyer.LocalPosition = Vector3.One;
            flyer.SetActive(false);
        }

        effects.listDiamondIMG = flyers;
        if (drawing == RunDrawing.SceneViews)
        {
            root.AddComponent(new SpriteSceneView(hudCamera, back));
            root.AddComponent(new SpriteSceneView(field.noteCamera, field.fieldRoot));
            root.AddComponent(new SpriteSceneView(hudCamera, hud));
        }
        else
        {
            root.AddComponent(new RuntimeDrawing()).Add(new SceneDrawSource(back, hudCamera), field.DrawSource, new SceneDrawSource(hud, hudCamera));
        }

        return run;
    }

    /// <summary>The run's layers in the runtime's drawing while its root lives.</summary>
    private sealed class RuntimeDrawing : Component
    {
        private IDrawSource[] sources = [];

        public void Add(params IDrawSource[] layers)
        {
            sources = layers;
            foreach (var layer in layers)
            {
                Runtime.AddDrawSource(layer);
            }
        }

        protected internal override void OnDestroy()
        {
            foreach (var layer in sources)
            {
                Runtime.RemoveDrawSource(layer);
            }
        }
    }

    private static RecordView RecordRow(SceneObject obj, float y, bool star)
    {
        obj.LocalPosition = new Vector3(HudWidth / 2f, y, 0f);
        var group = obj.AddComponent<AlphaGroup>();
        var view = obj.AddComponent<RecordView>();
        view.widget = group;
        view.recordItem = new RecordToggle[3];
        for (var i = 0; i < 3; i++)
        {
            var icon = obj.CreateChild((star ? "star" : "crown") + i);
            var toggle = icon.AddComponent<RecordToggle>();
            if (star)
            {
                toggle.parts.Add(Shape(icon, DrawShape.Rect, new Vector2(72f, 72f), Vector2.Zero, 0f));
                toggle.parts.Add(Shape(icon, DrawShape.Rect, new Vector2(72f, 72f), Vector2.Zero, 45f));
            }
            else
            {
                toggle.onColor = FieldLook.Crown;
                toggle.parts.Add(Shape(icon, DrawShape.RoundedRect, new Vector2(88f, 40f), new Vector2(0f, -14f), 0f));
                toggle.parts.Add(Shape(icon, DrawShape.Rect, new Vector2(20f, 30f), new Vector2(-34f, 16f), 0f));
                toggle.parts.Add(Shape(icon, DrawShape.Rect, new Vector2(20f, 42f), new Vector2(0f, 22f), 0f));
                toggle.parts.Add(Shape(icon, DrawShape.Rect, new Vector2(20f, 30f), new Vector2(34f, 16f), 0f));
            }

            toggle.IsOn = false;
            view.recordItem[i] = toggle;
        }

        view.ShowNumRecord(0, false);
        obj.SetActive(false);
        group.Alpha = 0f;
        return view;
    }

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

    private static void Pill(SceneObject obj, Vector2 size, Color4 color, string caption, float fontSize, Color4 textColor)
    {
        var pill = obj.AddComponent<Sprite>();
        pill.Shape = DrawShape.RoundedRect;
        pill.Size = size;
        pill.Pivot = new Vector2(0.5f, 0.5f);
        pill.CornerRadius = size.Y / 2f;
        pill.Color = color;
        pill.Order = 10;
        var text = obj.CreateChild("caption").AddComponent<Sprite>();
        text.Shape = DrawShape.Text;
        text.Text = caption;
        text.FontSize = fontSize;
        text.Size = new Vector2(size.X, fontSize);
        text.Pivot = new Vector2(0.5f, 0.5f);
        text.Color = textColor;
        text.Order = 11;
    }

    private static Sprite Text(SceneObject parent, string name, Vector2 position, float fontSize, Color4 color)
    {
        var obj = parent.CreateChild(name);
        obj.LocalPosition = new Vector3(position, 0f);
        var text = obj.AddComponent<Sprite>();
        text.Shape = DrawShape.Text;
        text.FontSize = fontSize;
        text.Size = new Vector2(HudWidth - 80f, fontSize);
        text.Pivot = new Vector2(0.5f, 0.5f);
        text.Color = color;
        text.Order = 10;
        text.Text = string.Empty;
        return text;
    }
}
