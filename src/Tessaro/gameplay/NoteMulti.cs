/*
 * Measures how much of a long tile has been held, in cacheYHeight, and completes the tile when
 * that reaches its height. Setup clears the state of a reused tile, Press ties it to a finger or
 * to automatic play, and OnShowUIWhenPress, called after Press, gives the held part its first
 * height. From then on the field's scroll arrives through IncreaseActiveHeight, sent by the input
 * code for a holding finger or by Update when the song is only listened to. Completion goes
 * through OnReleaseTouch, where isMoveComplete keeps the score from being paid twice.
 */
using System.Globalization;
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>A long tile: pressed once, then held while the field scrolls; the held part grows until it reaches the top.</summary>
public class NoteMulti : NoteSimple
{
    public const float MAX_COLLIDER_ADDITIONAL_SIZE = 240f;

    /// <summary>"+n" label texts by score, made once each.</summary>
    public static readonly Dictionary<int, string> listScoreText = new(100);

    public Sprite? headSprite;
    public Sprite? tailSprite;
    public Sprite? bgSprite;
    public BlinkAnimation? blinkEffect;
    public NoteTouchEffectManagement? touchKeepEffect;
    public Color4 sprite43Ratio = FieldLook.LongRailWide;
    public Color4[] spriteHead = [FieldLook.LongHead, FieldLook.LongHeadDone];
    public SceneObject? objActive;
    /// <summary>
    /// Held height in field units from the tile's lower edge. It may exceed height;
    /// SetupActiveHeight caps what is drawn.
    /// </summary>
    public float cacheYHeight;
    public bool isMoveComplete;
    public bool isActiveAuto;
    public NumericSprite? lbScoreLabel;

    public NoteMulti()
    {
        colliderOffset = new Vector2(136f, 350f);
    }

    /// <summary>
    /// Used as a divisor, so a scale of zero or less counts as 1.
    /// </summary>
    private static float FieldScale => InGameUIController.scale > 0f ? InGameUIController.scale : 1f;

    public override void Setup(TileData data, Vector3 spawnPos, int tileIndex, int column, int height)
    {
        base.Setup(data, spawnPos, tileIndex, column, height);
        if (lbScoreLabel is not null)
        {
            lbScoreLabel.text = ScoreText(data.score);
            lbScoreLabel.Alpha = 1f;
            lbScoreLabel.SceneObject.SetActive(false);
            Runtime.Tweens.Kill(lbScoreLabel);
        }

        if (bgSprite is not null)
        {
            bgSprite.Color = InGameUIController.scale <= 0.8f ? sprite43Ratio : FieldLook.LongRail;
        }

        this.height = height;
        SizeHitBox(700f, 100f);
        if (sprite is not null)
        {
            // A y scale of 100 draws 480 units: a height of 960 gives 200.
            sprite.SceneObject.LocalScale = new Vector3(1f, (int)(height / 4.8f), 1f);
        }

        lbScoreLabel?.SceneObject.LocalPosition = new Vector3(40f, height, 0f);
        objActive?.SetActive(false);
        headSprite?.Color = spriteHead[0];
        isClickable = true;
        cacheYHeight = 0f;
        isFinish = false;
        isMoveComplete = false;
        isActiveAuto = false;
        if (sprite is not null)
        {
            // A fade from the tile's last use may still be running and would go on changing the
            // alpha set below.
            Runtime.Tweens.Kill(sprite);
            sprite.Alpha = 1f;
            sprite.Color = FieldLook.Tile;
        }

        bgSprite?.Enabled = true;
        StopBlink();
    }

    public override void Reset()
    {
        base.Reset();
        StopBlink();
        // The tile may be taken back while still held, so the touch effect is ended here as well.
        touchKeepEffect?.OnTouchUp(this);
    }

    public override void Press(TouchCover? touch)
    {
        if (!TakePress(touch))
        {
            return;
        }

        isMoveComplete = false;
        if (touch is not null)
        {
            field?.CacheTouchForNote(touch, this);
        }

        PlayHit();
        var listen = gameplay is { isListenThisSong: true };
        // When listening, Update grows the held part, with no finger needed.
        isActiveAuto = listen;
        if (blinkEffect is not null)
        {
            blinkEffect.SceneObject.SetActive(true);
            blinkEffect.Play(steady: field?.ReducedMotion == true);
        }

        if (!listen && touch is not null)
        {
            touchKeepEffect?.OnTouchDown(this, touch);
        }
    }

    public void OnShowUIWhenPress(Vector3 posTouch)
    {
        // Starts 160 units above the touch, but at no less than 320. On a tile at Y 960, a touch
        // at 1200 gives 400, while one at 1000 gives 200 and is raised to 320. Automatic play
        // passes zero and gets the minimum on any tile at Y 0 or higher.
        cacheYHeight = MathF.Max(posTouch.Y + 160f - Tf.LocalPosition.Y, 320f);
        SetupActiveHeight();
        objActive?.SetActive(true);
    }

    public void IncreaseActiveHeight(float addY)
    {
        if (isMoveComplete)
        {
            return;
        }

        // The scroll comes in camera units and is divided into field units: 10 at a scale of 0.5
        // adds 20.
        cacheYHeight += addY / FieldScale;
        if (cacheYHeight >= height)
        {
            headSprite?.Color = spriteHead[1];
            SetupActiveHeight();
            OnReleaseTouch();
        }
        else
        {
            SetupActiveHeight();
        }
    }

    public bool IsMoveCompleted() => isMoveComplete;

    /// <summary>
    /// Completes the tile and pays its score, despite the name: a lifted finger goes to
    /// OnKeepTouchEnd instead.
    /// </summary>
    public override void OnReleaseTouch()
    {
        if (isMoveComplete)
        {
            return;
        }

        isMoveComplete = true;
        lbScoreLabel?.SceneObject.SetActive(true);
        // Pays one point less than the label shows: a score of 5 reads "+5" and adds 4 here.
        // Without data it adds 0.
        gameplay?.IncreaseAndShowScore((data?.score ?? 1) - 1);
        EffectWhenFinish();
        StopBlink();
    }

    /// <summary>
    /// Only stops the effects. A tile let go early is not completed and gets nothing from
    /// OnReleaseTouch.
    /// </summary>
    public void OnKeepTouchEnd()
    {
        StopBlink();
        touchKeepEffect?.OnTouchUp(this);
    }

    public override void EffectWhenFinish()
    {
        bgSprite?.Enabled = false;
        objActive?.SetActive(false);
        var tweens = Runtime.Tweens;
        if (sprite is not null)
        {
            tweens.Fade(sprite, 0.25f, 0.1f);
        }

        if (lbScoreLabel is not null)
        {
            lbScoreLabel.FadeTo(0.1f, 0.5f);
        }
    }

    public override float GetDistanceAcceptPass() => 700f;

    protected internal override void Update(float deltaTime)
    {
        if (isActiveAuto && !isMoveComplete && field is not null)
        {
            IncreaseActiveHeight(field.cacheDeltaMove.Y);
        }
    }

    private static string ScoreText(int score)
    {
        if (!listScoreText.TryGetValue(score, out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, "+{0}", score);
            listScoreText[score] = text;
        }

        return text;
    }

    private void SetupActiveHeight()
    {
        var h = MathF.Min(cacheYHeight, height);
        var s = FieldScale;
        if (tailSprite is not null)
        {
            // The tail stops short of the head: at scale 1, a held height of 480 gives a y scale
            // of 90 and puts the head at 432. The floor of 0 keeps a very short tail from flipping
            // over.
            tailSprite.SceneObject.LocalScale = new Vector3(1f, MathF.Max(0f, (h / 4.8f) - (10f / s)), 1f);
        }

        if (headSprite is not null)
        {
            headSprite.SceneObject.LocalPosition = new Vector3(136f, h - (48f / s), 0f);
        }
    }

    private void StopBlink()
    {
        if (blinkEffect is not null)
        {
            blinkEffect.Stop();
            blinkEffect.SceneObject.SetActive(false);
        }
    }
}
