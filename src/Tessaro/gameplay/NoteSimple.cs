/*
 * Carries a pooled tile through its life: SetupInPool parks it under the pool root, Setup places
 * it in a lane, Press scores it and Reset sends it back. A press goes through TakePress, which
 * accepts one hit until the tile is armed again, then PlayHit and EffectWhenFinish. The flags
 * isClickable and isFinish hold that state between calls. PlayHit stays silent and scores nothing
 * until both gameplay and data are set, though the tile still fades.
 */
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>A tile of one tap on the note field; the base of the long, start and bonus tiles.</summary>
public class NoteSimple : Component
{
    public const float BASE_COLLIDER_WIDTH = 322f;
    public const float BASE_COLLIDER_HEIGHT = 480f;
    public const float MAX_COLLIDER_EXPAND = 1.2f;

    public Sprite? sprite;
    public bool isLongNote;
    public bool isBonus;
    public SceneObject? poolRoot;
    public TileData? data;
    public int indexColumn;
    public int height = 480;
    public bool isClickable = true;
    public TouchCover? touchCover;
    public bool isFinish;
    public BoxCollider2D? box;
    public Vector2 colliderOffset = new(136f, 240f);
    public SceneObject? tf;
    public int tileIndex;

    /// <summary>The run this note belongs to; set by the field that makes it.</summary>
    public TessaroGamePlay? gameplay;

    public InGameUIController? field;

    protected SceneObject Tf => tf ??= SceneObject;

    public virtual void Setup(TileData data, Vector3 spawnPos, int tileIndex, int column, int height)
    {
        // A bonus tile keeps the data and index it already has, while the type check further down
        // reads the data passed in.
        if (!isBonus)
        {
            this.data = data;
            this.tileIndex = tileIndex;
        }

        indexColumn = column;
        var root = field?.lineRoot;
        Tf.SetParent(root);
        Tf.LocalScale = Vector3.One;
        // The lane comes from column alone: column 2 sits two tile widths from the line root, and
        // spawnPos supplies just the height.
        Tf.LocalPosition = new Vector3(column * InGameUIController.tileWidth, spawnPos.Y + (field?.fixStartHeight ?? InGameUIController.FIX_START_HEIGHT), 0f);
        // CreateSimple adds the collider without assigning box, so the first Setup looks it up and
        // later ones reuse it.
        box ??= GetComponent<BoxCollider2D>();
        if (data.type == TileType.Normal)
        {
            SizeHitBox(BASE_COLLIDER_HEIGHT, 200f);
            isClickable = true;
            this.height = 480;
            isFinish = false;
            if (sprite is not null)
            {
                // A fade begun by EffectWhenFinish may still be running and would pull alpha back
                // down after it is restored here.
                Runtime.Tweens.Kill(sprite);
                sprite.Alpha = 1f;
                if (!isBonus && this is not NoteBonus)
                {
                    sprite.Color = data.subType == TileType.Dual ? FieldLook.DualTile : FieldLook.Tile;
                }
            }
        }
    }

    public void SetupInPool(SceneObject root)
    {
        poolRoot = root;
        Reset();
    }

    public virtual void Reset()
    {
        Tf.SetParent(poolRoot);
        Tf.LocalPosition = Vector3.Zero;
        Tf.LocalScale = Vector3.One;
        isFinish = false;
        isClickable = true;
    }

    public virtual void Press(TouchCover? touch)
    {
        if (!TakePress(touch))
        {
            return;
        }

        PlayHit();
        EffectWhenFinish();
    }

    public virtual void OnKeepTouch()
    {
    }

    public virtual void OnReleaseTouch()
    {
    }

    public virtual void EffectWhenFinish()
    {
        if (sprite is not null)
        {
            Runtime.Tweens.Fade(sprite, 0.1f, 0.1f);
        }
    }

    public virtual float GetDistanceAcceptPass() => 480f;

    /// <summary>
    /// At y 1000 this gives 800 while listening and 1480 while playing, unless a subclass changes
    /// the accepted distance of 480.
    /// </summary>
    public float GetTopHeightForPass()
    {
        var y = Tf.LocalPosition.Y;
        return gameplay is { isListenThisSong: true } ? y - 200f : y + GetDistanceAcceptPass();
    }

    public float GetTopHeightForReset() => Tf.LocalPosition.Y + height + 400f;

    public bool IsClickable() => isClickable;

    public bool GetFinish() => isFinish;

    public void ResetClickable() => isClickable = true;

    /// <summary>Remembers the touch; a clickable note becomes finished and not clickable, and true is returned.</summary>
    protected bool TakePress(TouchCover? touch)
    {
        // Stored ahead of the check, so a press on a spent tile still replaces the remembered
        // touch.
        touchCover = touch;
        if (!isClickable)
        {
            return false;
        }

        isFinish = true;
        isClickable = false;
        return true;
    }

    /// <summary>Sounds the tile, scores it and counts it, in that order, so the record check sees the count before this hit.</summary>
    protected void PlayHit()
    {
        var run = gameplay;
        if (run is null || data is null)
        {
            return;
        }

        run.piano.PlayPianoNotes(data.notes, run.GetSpeedRatio(), true, data.soundDelay);
        run.IncreaseAndShowScore(1);
        run.TileFinished();
        run.services.LogAchievementProgress("totalNoteHit", 1);
    }

    /// <summary>Sizes the hit box by the run's speed ratio: wider and taller the faster the field goes.</summary>
    protected void SizeHitBox(float baseHeight, float baseExtra)
    {
        if (box is null)
        {
            return;
        }

        // Without a run the ratio counts as 1. With baseExtra 200, ratio 1 gives extra 200 and
        // width 322, and ratio 2 gives extra 440 and width 386.4. Width stops growing at ratio 1.2
        // and extra at ratio 2; a positive ratio below 1 shrinks both.
        var r = gameplay?.GetSpeedRatio() ?? 1f;
        float extra;
        float width;
        if (r > 0f)
        {
            extra = MathF.Min((r - 1f) * 240f, 240f) + baseExtra;
            width = r < MAX_COLLIDER_EXPAND ? r * BASE_COLLIDER_WIDTH : BASE_COLLIDER_WIDTH * MAX_COLLIDER_EXPAND;
        }
        else
        {
            extra = 0f;
            width = BASE_COLLIDER_WIDTH;
        }

        box.Size = new Vector2(width, baseHeight + extra);
        // Raising the centre by a quarter of extra puts three quarters of the growth above the
        // tile and one quarter below: with the default offset, base 480 and extra 200 span -50 to
        // 630.
        box.Offset = colliderOffset + new Vector2(0f, extra / 4f);
    }
}
