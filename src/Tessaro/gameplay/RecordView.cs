/*
 * Shows how many of a row's icons are earned and fades the row in or out. ShowNumRecord switches
 * the icons and then has Layout centre the visible ones, while SetVisible acts on the row as a
 * whole and leaves the icons' states alone. The two are independent, so a caller sets the number
 * and the visibility separately.
 */
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>A row of star or crown icons; an icon that is on is drawn filled.</summary>
public class RecordView : Component
{
    public RecordToggle[] recordItem = [];
    public AlphaGroup? widget;

    /// <summary>Distance between two icons of the row, in local units.</summary>
    public float spacing = 130f;

    public void SetVisible(bool visible, float fadeDuration)
    {
        var group = widget ??= GetComponent<AlphaGroup>();
        if (group is null)
        {
            SceneObject.SetActive(visible);
            return;
        }

        var tweens = Runtime.Tweens;
        // A fade still running would keep changing the alpha, and its completion could hide a row
        // that was just shown.
        tweens.Kill(group);
        if (fadeDuration <= 0f)
        {
            group.SceneObject.SetActive(visible);
            group.Alpha = visible ? 1f : 0f;
            return;
        }

        if (visible)
        {
            // The object is activated before the fade so the rise in alpha can be seen; hiding
            // waits until the fade completes.
            group.SceneObject.SetActive(true);
        }

        var obj = group.SceneObject;
        tweens.Fade(group, visible ? 1f : 0f, fadeDuration).OnComplete(visible ? (showDone ??= () => obj.SetActive(true)) : (hideDone ??= () => obj.SetActive(false)));
    }

    public void ShowNumRecord(int num, bool hideInactive)
    {
        // A number above the icon count leaves the row untouched; zero or less turns every icon
        // off.
        if (num > recordItem.Length)
        {
            return;
        }

        for (var i = 0; i < recordItem.Length; i++)
        {
            var on = i < num;
            recordItem[i].SceneObject.SetActive(on || !hideInactive);
            recordItem[i].IsOn = on;
        }

        Layout();
    }

    public int CountOn()
    {
        var n = 0;
        foreach (var item in recordItem)
        {
            n += item.IsOn && item.SceneObject.ActiveSelf ? 1 : 0;
        }

        return n;
    }

    private Action? showDone;
    private Action? hideDone;

    private void Layout()
    {
        var shown = 0;
        foreach (var item in recordItem)
        {
            shown += item.SceneObject.ActiveSelf ? 1 : 0;
        }

        // Three icons at spacing 130 start at -130 and land on -130, 0 and 130; two land on -65
        // and 65.
        var x = -(shown - 1) * spacing / 2f;
        foreach (var item in recordItem)
        {
            if (item.SceneObject.ActiveSelf)
            {
                item.SceneObject.LocalPosition = new Vector3(x, 0f, 0f);
                x += spacing;
            }
        }
    }
}
