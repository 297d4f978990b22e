using System.Collections;
using System.Numerics;
using Ovra.Utils;
using Ovra.Utils.MessageBus;

namespace Ovra.Tessaro;

/// <summary>
/// The note field of a run: four lanes of notes under a camera that scrolls up over them, the bottom line where an
/// unplayed note is missed, the note pools and the two game-over animations. Builds its own objects when created.
/// </summary>
public partial class InGameUIController : MonoSingleton<InGameUIController>
{
    public const int PIANO_NOTE_GAME_OVER = 36;
    public const int FIX_START_HEIGHT = 1140;
    public const int NOTE_LAYER = 11;
    public const int BACKGROUND_LAYER = 12;
    public const int NOTE_MASK = 1 << NOTE_LAYER;
    public const int BACKGROUND_MASK = 1 << BACKGROUND_LAYER;
    public const float tileWidth = 272f;
    public const float FieldWidth = tileWidth * TessaroGamePlay.TILE_COLUMN;

    /// <summary>World units per camera unit: a row of 480 field units is 2.5 world units on a 9:16 screen, the scale the run's speeds are given in.</summary>
    public const float WORLD_PER_UNIT = 2.5f / 480f;

    /// <summary>Camera units per field unit: 1 on a 9:16 portrait screen.</summary>
    public static float scale = 1f;

    public TessaroGamePlay? gameplay;
    public List<NoteSimple> listNoteActive = new(200);
    public List<NoteBonus> listBonusTiles = new(8);
    public Queue<NoteSimple> poolNoteSimple = new(16);
    public Queue<NoteMulti> poolNoteMulti = new(16);
    public int maxCacheDefault = 12;
    public bool gameStarted;
    public bool canTouch = true;
    public Dictionary<int, TouchCover> dicTouchCover = new(10);
    public Dictionary<int, NoteMulti> dicTouch = new(10);
    public Vector3 cacheDeltaMove;
    public Vector3 oldPos;
    public Vector3 newPos;
    public NoteTouchEffectManagement? noteTouchEffect;
    public int fixStartHeight = FIX_START_HEIGHT;
    public float screenRatioDefault = 0.5625f;
    public float screenRatioCurrent;

    // Scene references.
    public SceneObject fieldRoot = null!;
    public Camera2D noteCamera = null!;
    public SceneObject lineRoot = null!;
    public SceneObject poolRoot = null!;
    public NoteStart startObj = null!;
    public NoteTouchEffect touchEffect = null!;
    public SceneObject screenTouchPos = null!;
    public SceneObject bottomRightLocation = null!;

    /// <summary>Two markers one row apart under the field root; the run measures a row's world height from them.</summary>
    public SceneObject[] tileMarkArray = [];

    /// <summary>Flies the diamonds picked on this field; set by the scene that holds it.</summary>
    public DiamondEffectController? diamondEffect;

    private readonly List<NoteSimple> recycleScratch = new(16);
    private SceneDrawSource? drawSource;
    private FieldGameOver? gameOver;

    /// <summary>The field's game-over moments: the missed tile or the wrong press shown, then the run told.</summary>
    public FieldGameOver GameOver => gameOver ??= new FieldGameOver(this);

    /// <summary>
    /// The field's drawing: tiles, glows and markers through the field camera. The scene that holds the field draws
    /// it where its other layers are drawn.
    /// </summary>
    public SceneDrawSource DrawSource => drawSource!;

    public void Setup(TessaroGamePlay gameplay)
    {
        this.gameplay = gameplay;
        for (var i = 0; i < maxCacheDefault; i++)
        {
            poolNoteSimple.Enqueue(CreateSimple("simple_" + i));
            poolNoteMulti.Enqueue(CreateMulti("multi_" + i));
        }

        startObj.gameplay = gameplay;
        startObj.field = this;
        startObj.SceneObject.SetParent(lineRoot);
        startObj.SceneObject.LocalScale = Vector3.One;
        PlaceStart(Runtime.Services.Random);
    }

    /// <summary>
    /// The player's visual offset: tiles are drawn where they were this long ago (later, higher up) or, negative,
    /// where they will be (earlier, lower); where they are played stays. Taken from the settings at each new run.
    /// </summary>
    public float VisualOffsetSeconds { get; set; }

    /// <summary>The player asked for reduced motion: nothing flashes or pulses, no particles, no flying diamonds. Taken at each new run.</summary>
    public bool ReducedMotion { get; set; }

    private void PlaceStart(IRandom random) => PlaceStartLane(random.Range(0, TessaroGamePlay.TILE_COLUMN));

    /// <summary>The start tile's lane; a replayed run puts it where it was.</summary>
    public int StartLane => (int)MathF.Round(startObj.SceneObject.LocalPosition.X / tileWidth);

    public void PlaceStartLane(int lane) => startObj.SceneObject.LocalPosition = new Vector3(Math.Clamp(lane, 0, TessaroGamePlay.TILE_COLUMN - 1) * tileWidth, 0f, 0f);

    public void ResetForNewGame()
    {
        StopAllCoroutines();
        Runtime.Tweens.Kill(noteCamera.SceneObject);
        noteCamera.SceneObject.LocalPosition = Vector3.Zero;
        noteCamera.DrawShift = Vector3.Zero;
        var choices = new PlayerSettings(Runtime.Services.Preferences);
        VisualOffsetSeconds = choices.VisualOffsetMs / 1000f;
        ReducedMotion = choices.ReducedMotion;
        startObj.ResetForNewGame();
        for (var i = 0; i < listNoteActive.Count; i++)
        {
            listNoteActive[i].SceneObject.SetActive(true);
            PushToPool(listNoteActive[i]);
        }

        for (var i = 0; i < listBonusTiles.Count; i++)
        {
            listBonusTiles[i].SceneObject.Destroy();
        }

        gameStarted = false;
        GameOver.Clear();
        listBonusTiles.Clear();
        listNoteActive.Clear();
        foreach (var record in dicTouchCover.Values)
        {
            freeTouchCovers.Push(record);
        }

        dicTouchCover.Clear();
        noteTouchEffect ??= new NoteTouchEffectManagement(noteCamera, touchEffect);
        noteTouchEffect.ReducedMotion = ReducedMotion;
        noteTouchEffect.OnGameReset();
    }

    /// <summary>One frame of play: scroll, find a missed note, recycle passed notes and place the next tiles.</summary>
    public void ProcessUpdate(float speed, float deltaTime)
    {
        var cam = noteCamera.SceneObject;
        oldPos = cam.LocalPosition;
        cam.WorldPosition += new Vector3(0f, speed * deltaTime, 0f);
        newPos = cam.LocalPosition;
        cacheDeltaMove = newPos - oldPos;
        noteCamera.DrawShift = new Vector3(0f, -speed * VisualOffsetSeconds, 0f);

        var bottom = GetBottomPosition().Y;
        var listen = gameplay is { isListenThisSong: true };
        for (var i = 0; i < listNoteActive.Count; i++)
        {
            var note = listNoteActive[i];
            if (note.GetFinish())
            {
                continue;
            }

            if (bottom <= note.GetTopHeightForPass())
            {
                break;
            }

            if (!listen)
            {
                gameplay?.ChangeStatusToGameOver();
                StartCoroutine(RoutineGameOverByMissing(note));
                return;
            }

            dicTouchCover.TryGetValue(0, out var finger0);
            note.Press(finger0);
            if (note is NoteMulti multi)
            {
                multi.OnShowUIWhenPress(Vector3.Zero);
            }
        }

        recycleScratch.Clear();
        for (var i = 0; i < listNoteActive.Count; i++)
        {
            var note = listNoteActive[i];
            if (!note.GetFinish())
            {
                continue;
            }

            if (note.GetTopHeightForReset() < bottom)
            {
                recycleScratch.Add(note);
            }
            else
            {
                break;
            }
        }

        for (var i = 0; i < recycleScratch.Count; i++)
        {
            var note = recycleScratch[i];
            listNoteActive.Remove(note);
            PushToPool(note);
            gameplay?.GenerateNextTile();
        }
    }

    public void CreateNewNote(TileData data, Vector3 spawnPos, int tileIndex, int column, int height, bool withBonusTile, BonusType bonusType)
    {
        NoteSimple note = data.type == TileType.LongNote ? PopMulti("multi_buffer") : PopSimple("simple_buffer");
        note.Setup(data, spawnPos, tileIndex, column, height);
        listNoteActive.Remove(note);
        listNoteActive.Add(note);
        if (withBonusTile)
        {
            var bonus = CreateBonusTile(bonusType);
            var lane = column - 2 < 0 ? column + 2 : column - 2;
            bonus.Setup(data, spawnPos, tileIndex, lane, height);
            listBonusTiles.Add(bonus);
        }
    }

    public NoteBonus CreateBonusTile(BonusType type)
    {
        var bonus = NoteTemplates.CreateBonus(lineRoot, type);
        bonus.isLongNote = false;
        bonus.gameplay = gameplay;
        bonus.field = this;
        return bonus;
    }

    public NoteSimple? GetLastNoteGenerate()
    {
        if (listNoteActive.Count == 0)
        {
            Runtime.Log.Warning("Could return last generated note, returning null");
            return null;
        }

        return listNoteActive[^1];
    }

    /// <summary>The lowest note still clickable, or none.</summary>
    public NoteSimple? GetLastNoteCanTouch()
    {
        for (var i = 0; i < listNoteActive.Count; i++)
        {
            if (listNoteActive[i].IsClickable())
            {
                return listNoteActive[i];
            }
        }

        return null;
    }

    public int GetCountNoteActive() => listNoteActive.Count;

    /// <summary>The bottom edge of the screen in field units.</summary>
    public Vector3 GetBottomPosition() => lineRoot.InverseTransformPoint(bottomRightLocation.WorldPosition);

    /// <summary>The top edge of the screen in field units.</summary>
    public Vector3 GetTopPosition() => lineRoot.InverseTransformPoint(noteCamera.SceneObject.WorldPosition + new Vector3(0f, noteCamera.ViewHeight, 0f));

    /// <summary>A touch's screen position in field units.</summary>
    public Vector3 GetRootPositionHit(TouchCover touch)
    {
        screenTouchPos.WorldPosition = noteCamera.ScreenToWorld(new Vector2(touch.position.X, touch.position.Y));
        return screenTouchPos.LocalPosition;
    }

    /// <summary>A screen point in field units, where the camera is now.</summary>
    public Vector3 ScreenToField(Vector2 screen) => lineRoot.InverseTransformPoint(noteCamera.ScreenToWorld(screen));

    /// <summary>A field point's screen position in pixels.</summary>
    public Vector2 FieldToScreen(Vector3 fieldPoint) => noteCamera.WorldToScreen(lineRoot.TransformPoint(fieldPoint));

    public void PlayAutoGame()
    {
        if (gameplay is null)
        {
            return;
        }

        gameplay.isListenThisSong = true;
        gameplay.services.LogClickItem("Auto Play");
        startObj.SceneObject.SetActive(false);
        gameplay.StartGame();
    }

    public void OnlineGameOver()
    {
        if (MessageBus.HasInstance)
        {
            MessageBus.Annouce(new Message(MessageBusType.OnMeDieOnline));
        }

        gameplay?.ChangeStatusToGameOver();
    }

    public NoteSimple PopSimple(string name)
    {
        if (poolNoteSimple.Count == 0)
        {
            poolNoteSimple.Enqueue(CreateSimple(name));
        }

        return poolNoteSimple.Dequeue();
    }

    public NoteMulti PopMulti(string name)
    {
        if (poolNoteMulti.Count == 0)
        {
            poolNoteMulti.Enqueue(CreateMulti(name));
        }

        return poolNoteMulti.Dequeue();
    }

    public void PushToPool(NoteSimple objNote)
    {
        objNote.Reset();
        if (objNote.isLongNote && objNote is NoteMulti multi)
        {
            poolNoteMulti.Enqueue(multi);
        }
        else
        {
            poolNoteSimple.Enqueue(objNote);
        }
    }

    /// <summary>The game-over moment of a note that went by unplayed.</summary>
    public IEnumerator RoutineGameOverByMissing(NoteSimple noteDie) => GameOver.ByMissing(noteDie);

    /// <summary>The game-over moment of a press beside the note of its row.</summary>
    public IEnumerator RoutineGameOverByPressWrong(TouchCover touch) => GameOver.ByPressWrong(touch);

    protected internal override void Awake()
    {
        BuildScene();
        base.Awake();
    }

    private NoteSimple CreateSimple(string name)
    {
        var note = NoteTemplates.CreateSimple(poolRoot, name);
        note.isLongNote = false;
        note.gameplay = gameplay;
        note.field = this;
        note.SetupInPool(poolRoot);
        return note;
    }

    private NoteMulti CreateMulti(string name)
    {
        var note = NoteTemplates.CreateMulti(poolRoot, name);
        note.isLongNote = true;
        note.gameplay = gameplay;
        note.field = this;
        note.touchKeepEffect = noteTouchEffect;
        note.SetupInPool(poolRoot);
        return note;
    }

    private void BuildScene()
    {
        var screen = Runtime.Services.Screen;
        screenRatioCurrent = screen.Height > 0 ? screen.Width / (float)screen.Height : screenRatioDefault;
        scale = screenRatioDefault / screenRatioCurrent;

        fieldRoot = SceneObject.CreateChild("Field");
        fieldRoot.LocalScale = new Vector3(WORLD_PER_UNIT, WORLD_PER_UNIT, 1f);
        lineRoot = fieldRoot.CreateChild("lineRoot");
        lineRoot.LocalScale = new Vector3(scale, scale, 1f);

        // Idle notes wait far left of every view, where nothing draws them and no touch reaches them.
        poolRoot = fieldRoot.CreateChild("poolRoot");
        poolRoot.LocalPosition = new Vector3(-100000f, 0f, 0f);

        var camObj = fieldRoot.CreateChild("noteCamera");
        noteCamera = camObj.AddComponent<Camera2D>();
        noteCamera.ViewWidth = FieldWidth * scale * WORLD_PER_UNIT;
        bottomRightLocation = camObj.CreateChild("bottomRightLocation");
        bottomRightLocation.LocalPosition = new Vector3(FieldWidth * scale, 0f, 0f);
        var background = camObj.CreateChild("background");
        background.Layer = BACKGROUND_LAYER;
        var bgBox = background.AddComponent<BoxCollider2D>();
        bgBox.Size = new Vector2(1e6f, 1e6f);

        screenTouchPos = lineRoot.CreateChild("screenTouchPos");
        var markTop = lineRoot.CreateChild("tileMark0");
        markTop.LocalPosition = new Vector3(0f, 480f, 0f);
        var markBottom = lineRoot.CreateChild("tileMark1");
        tileMarkArray = [markTop, markBottom];

        startObj = NoteTemplates.CreateStart(lineRoot);
        touchEffect = NoteTemplates.CreateGlow(camObj);
        noteTouchEffect = new NoteTouchEffectManagement(noteCamera, touchEffect)
        {
            copyEffect = template => NoteTemplates.CreateGlow(template.SceneObject.Parent ?? noteCamera.SceneObject),
        };

        drawSource = new SceneDrawSource(fieldRoot, noteCamera);
    }
}
