/*
 * Brings the background to the list's position in two stages: enabling starts one smooth glide,
 * and once that time has passed Update follows the scroll value frame by frame.
 */
using System.Collections;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>Feeds a list's scroll position (0 at its start, 1 at its end) to the parallax background while enabled.</summary>
public class ParallaxHelper : Component
{
    /// <summary>The list's scroll bar value.</summary>
    public Func<float>? scrollBarForObject;

    public bool shouldUpdate;

    private RoutineHandle? routine;

    protected internal override void OnEnable()
    {
        routine?.Stop();
        routine = StartCoroutine(C_Follow());
    }

    protected internal override void OnDisable()
    {
        // Stopping the routine matters as much as clearing the flag, since a pending wait would
        // otherwise set shouldUpdate again after the disable.
        shouldUpdate = false;
        routine?.Stop();
        routine = null;
    }

    protected internal override void Update(float deltaTime)
    {
        if (shouldUpdate && scrollBarForObject is not null && ParallaxBackground.HasInstance)
        {
            ParallaxBackground.Instance.MapMovement(scrollBarForObject(), false, 0f);
        }
    }

    private IEnumerator C_Follow()
    {
        shouldUpdate = false;
        if (scrollBarForObject is not null && ParallaxBackground.HasInstance)
        {
            ParallaxBackground.Instance.MapMovement(scrollBarForObject(), true, 0.8f);
        }

        // Matches the glide's 0.8 seconds: an unsmoothed MapMovement does not stop the running
        // tween, so following earlier would have both writing the position.
        yield return new WaitForSeconds(0.8f);
        shouldUpdate = true;
    }
}
