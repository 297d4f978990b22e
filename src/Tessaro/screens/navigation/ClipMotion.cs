using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// Show and hide by two clips of the scene's animation component. A clip that is not there takes 0 s; without an
/// animation component nothing plays.
/// </summary>
public abstract class ClipMotion : Component, ISceneMotion
{
    public string? showClip;
    public string? hideClip;

    public IClipAnimation? Animation { get; set; }

    public virtual float ShowDuration => 0f;

    public float HideDuration => Length(hideClip);

    public void PlayShow() => Play(showClip);

    public void PlayHide() => Play(hideClip);

    protected float Length(string? clip)
    {
        var length = clip is null ? null : Animation?.ClipLength(clip);
        return length is > 0f ? length.Value : 0f;
    }

    private void Play(string? clip)
    {
        if (Animation is null)
        {
            return;
        }

        // The show may begin while the hide still plays, and the other way round.
        Animation.Stop();
        if (clip is not null && Animation.ClipLength(clip) is not null)
        {
            Animation.Play(clip);
        }
    }
}

/// <summary>A popup's motion: the stack does not wait for its show.</summary>
public sealed class PopupMotion : ClipMotion
{
}

/// <summary>A screen's motion: the stack waits for the show clip too.</summary>
public sealed class TransactionAnimationScene : ClipMotion
{
    public override float ShowDuration => Length(showClip);
}
