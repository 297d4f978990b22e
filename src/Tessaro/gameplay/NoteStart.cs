/*
 * Turns a waiting tile into a running game: SetLoading blocks presses while the loading dots show,
 * Press starts the run and hides the tile, and ResetForNewGame brings it back, opaque and
 * clickable.
 */
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The tile that starts the run; its object's name contains "start".</summary>
public class NoteStart : NoteSimple
{
    public SceneObject? textStart;
    public SceneObject? loadingAnimation;

    /// <summary>
    /// Bypasses TakePress and PlayHit, so starting the run plays no notes, adds no score and leaves
    /// isFinish as it was.
    /// </summary>
    public override void Press(TouchCover? touch)
    {
        touchCover = touch;
        if (!isClickable)
        {
            return;
        }

        gameplay?.StartGame();
        isClickable = false;
        SceneObject.SetActive(false);
        gameplay?.services.LogSongStart(gameplay.CachedLevelData?.songData?.name);
    }

    public void SetLoading(bool show)
    {
        isClickable = !show;
        textStart?.SetActive(!show);
        loadingAnimation?.SetActive(show);
    }

    public void ResetForNewGame()
    {
        SceneObject.SetActive(true);
        if (sprite is not null)
        {
            Runtime.Tweens.Kill(sprite);
            sprite.Alpha = 1f;
        }

        isFinish = false;
        isClickable = true;
    }
}
