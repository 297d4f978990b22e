using System.Collections;
using System.Numerics;
using Ovra.Utils;
using Ovra.Utils.MessageBus;

namespace Ovra.Tessaro;

/// <summary>
/// The note field of a run: four lanes of notes under a camera that scrolls up over them, the bottom line where an
/// unplayed note is missed, the note pools and the two game-over animations. Builds its own objects when created.
/// Its input (<see cref="FieldInput"/>), its notes' pool (<see cref="FieldNotePool"/>) and its game-over moments
/// (<see cref="FieldGameOver"/>) are collaborators it owns.
/// </summary>
public class InGameUIController : MonoSingleton<InGameUIController>
{
    public const int PIANO_NOTE_GAME_OVER = 36;
    public const int FIX_START_HEIGHT = 1140;
    public const int NOTE_LAYER = 11;
    public const int BACKGROUND_LAYER = 12;
    public const int NOTE_MASK = 1 << NOTE_LAYER;
    public const int BACKGROUND_MASK = 1 << BACKGROUND_LAYER;
    public const float tileWidth = 272f;

    /// <summary>Finger ids of lane keys: this plus the lane; the start key uses this minus one.</summary>
    public const int KEY_FINGER_BASE = 1000;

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

    private SceneDrawSource? drawSource;
    private FieldGameOver? gameOver;
    private FieldInput? input;
    private FieldNotePool? notes;

    /// <summary>The field's game-over moments: the missed tile or the wrong press shown, then the run told.</summary>
    public FieldGameOver GameOver => gameOver ??= new FieldGameOver(this);

    /// <summary>The field's touch and lane-key input: presses, holds and releases of notes, or a wrong press.</summary>
    public FieldInput Input => input ??= new FieldInput(this);

    public FieldNotePool Notes => notes ??= new FieldNotePool(this);

    /// <summary>
    /// The field's drawing: tiles, glows and markers through the field camera. The scene that holds the field draws
    /// it where its other layers are drawn.
    /// </summary>
    public SceneDrawSource DrawSource => drawSource!;

    public void Setup(TessaroGamePlay gameplay)
    {
        this.gameplay = gameplay;
        Notes.Fill(maxCacheDefault);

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
        Input.ReleaseTouchCovers();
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

        Notes.RecyclePassed(bottom);
    }

    public void CreateNewNote(TileData data, Vector3 spawnPos, int tileIndex, int column, int height, bool withBonusTile, BonusType bonusType) =>
        Notes.Place(data, spawnPos, tileIndex, column, height, withBonusTile, bonusType);

    public NoteBonus CreateBonusTile(BonusType type) => Notes.CreateBonusTile(type);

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

    public NoteSimple PopSimple(string name) => Notes.PopSimple(name);

    public NoteMulti PopMulti(string name) => Notes.PopMulti(name);

    public void PushToPool(NoteSimple objNote) => Notes.PushToPool(objNote);

    /// <summary>The game-over moment of a note that went by unplayed.</summary>
    public IEnumerator RoutineGameOverByMissing(NoteSimple noteDie) => GameOver.ByMissing(noteDie);

    /// <summary>The game-over moment of a press beside the note of its row.</summary>
    public IEnumerator RoutineGameOverByPressWrong(TouchCover touch) => GameOver.ByPressWrong(touch);

    public void OnProcessInputControl() => Input.OnProcessInputControl();

    public void ProcessControlTouch(TouchCover? touch) => Input.ProcessControlTouch(touch);

    public bool CanTouchNote(NoteSimple note) => Input.CanTouchNote(note);

    public bool CheckGameOver(TouchCover touch) => Input.CheckGameOver(touch);

    public void GameOverByPressWrong(TouchCover touch) => Input.GameOverByPressWrong(touch);

    public void OnHoldTouch(TouchCover touch) => Input.OnHoldTouch(touch);

    public void ResetTouch(TouchCover touch) => Input.ResetTouch(touch);

    public void CacheTouchForNote(TouchCover touch, NoteMulti multi) => Input.CacheTouchForNote(touch, multi);

    public void ClearCacheTouchForNote(TouchCover touch, NoteMulti multi) => Input.ClearCacheTouchForNote(touch, multi);

    public bool TryGetLanePoint(int lane, out Vector2 screen) => Input.TryGetLanePoint(lane, out screen);

    protected internal override void Awake()
    {
        drawSource = FieldScene.Build(this);
        base.Awake();
    }
}
