using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>
/// A row of three star or crown icons on widgets, as the run's record rows show them: a lit icon in its own colour,
/// an unlit one pale or left out. The shown icons are centred in the row.
/// </summary>
public sealed class ContinueRecordRow
{
    public const int ICONS = 3;
    private const float IconSize = 40f;
    private const float Gap = 8f;

    private readonly UiIcon[] recordItem = new UiIcon[ICONS];
    private readonly bool[] isOn = new bool[ICONS];
    private readonly AlphaGroup widget;

    public ContinueRecordRow(SceneObject parent, string name, GameIcon icon, float y)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Rect = Widgets.Node(parent, name).StretchWidth(IconSize, 0f, y);
        widget = UiTweens.Group(Rect.SceneObject);
        for (var i = 0; i < ICONS; i++)
        {
            var item = Widgets.Add<UiIcon>(Rect.SceneObject, name + i);
            item.Icon = icon;
            item.Rect.AnchorMin = item.Rect.AnchorMax = item.Rect.Pivot = new Vector2(0.5f, 0.5f);
            item.Rect.Size = new Vector2(IconSize, IconSize);
            recordItem[i] = item;
        }

        ShowNumRecord(0, false);
    }

    public UiRect Rect { get; }

    public IReadOnlyList<UiIcon> Icons => recordItem;

    public bool IsVisible => Rect.SceneObject.ActiveSelf;

    /// <summary>With no fade the row shows or goes at once; with one it fades and is left out once clear.</summary>
    public void SetVisible(bool visible, float fadeDuration)
    {
        var obj = Rect.SceneObject;
        var tweens = obj.Runtime.Tweens;
        tweens.Kill(widget);
        if (fadeDuration <= 0f)
        {
            obj.SetActive(visible);
            widget.Alpha = visible ? 1f : 0f;
            return;
        }

        obj.SetActive(true);
        tweens.Fade(widget, visible ? 1f : 0f, fadeDuration).OnComplete(() => obj.SetActive(visible));
    }

    /// <summary>Lights the first <paramref name="num"/> icons; the others stay pale, or are left out when <paramref name="hideInactive"/>.</summary>
    public void ShowNumRecord(int num, bool hideInactive)
    {
        if (num > ICONS)
        {
            return;
        }

        var shown = 0;
        for (var i = 0; i < ICONS; i++)
        {
            isOn[i] = i < num;
            recordItem[i].SceneObject.SetActive(isOn[i] || !hideInactive);
            recordItem[i].Color = isOn[i] ? null : FieldLook.GoldDim;
            shown += recordItem[i].SceneObject.ActiveSelf ? 1 : 0;
        }

        var x = -((shown - 1) * (IconSize + Gap)) / 2f;
        foreach (var item in recordItem)
        {
            if (item.SceneObject.ActiveSelf)
            {
                item.Rect.Position = new Vector2(x, 0f);
                x += IconSize + Gap;
            }
        }
    }

    /// <summary>The lit icons that show.</summary>
    public int CountOn()
    {
        var n = 0;
        for (var i = 0; i < ICONS; i++)
        {
            n += isOn[i] && recordItem[i].SceneObject.ActiveSelf ? 1 : 0;
        }

        return n;
    }

    /// <summary>The last lit icon swells once: the record the player would earn.</summary>
    public void PopLast()
    {
        for (var i = ICONS - 1; i >= 0; i--)
        {
            if (isOn[i] && recordItem[i].SceneObject.ActiveSelf)
            {
                recordItem[i].Pop();
                return;
            }
        }
    }
}
