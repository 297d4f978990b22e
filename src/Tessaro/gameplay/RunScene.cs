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
        var (run, hud) = BuildObjects(root, services, piano, drawing);
        return new(root, run, hud);
    }

    /// <summary>
    /// A run owned by a screen: built under <paramref name="parent"/>, drawn as views of the screen's scene, and
    /// prepared only when the screen says so (<see cref="StartsWhenReady"/> is off).
    /// </summary>
    public static RunScene BuildUnder(SceneObject parent, IGameplayServices? services = null, IPianoOutput? piano = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = parent.CreateChild("Run");
        var (run, hud) = BuildObjects(root, services, piano, RunDrawing.SceneViews);
        return new(root, run, hud) { StartsWhenReady = false };
    }

    private static (TessaroGamePlay Run, RunHud Hud) BuildObjects(SceneObject root, IGameplayServices? services, IPianoOutput? piano, RunDrawing drawing)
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
        var hudRoot = root.CreateChild("Hud");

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

        var hud = RunHud.Build(hudRoot, hudCamera, run, field);
        if (drawing == RunDrawing.SceneViews)
        {
            root.AddComponent(new SpriteSceneView(hudCamera, back));
            root.AddComponent(new SpriteSceneView(field.noteCamera, field.fieldRoot));
            root.AddComponent(new SpriteSceneView(hudCamera, hud.Root));
        }
        else
        {
            root.AddComponent(new RuntimeDrawing()).Add(new SceneDrawSource(back, hudCamera), field.DrawSource, new SceneDrawSource(hud.Root, hudCamera));
        }

        return (run, hud);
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
}
