using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>A progress bar of equal segments over a track: with n segments, the first ⌊progress × n⌋ show.</summary>
public sealed class LoadingImagesBar : Component
{
    public const int SEGMENTS = 8;

    public List<UiImage> listImages = [];

    public float currentProgress;

    /// <summary>A bar of <paramref name="segments"/> segments filling its parent's width, set at 0.</summary>
    public static LoadingImagesBar Create(SceneObject parent, string name, UiTheme theme, int segments = SEGMENTS)
    {
        ArgumentNullException.ThrowIfNull(theme);
        var track = Widgets.Panel(parent, name, theme.Disabled);
        track.Corner = 8f;
        var bar = track.SceneObject.AddComponent<LoadingImagesBar>();
        const float gap = 4f;
        for (var i = 0; i < segments; i++)
        {
            var segment = Widgets.Panel(track.SceneObject, "Segment" + (i + 1), theme.Accent);
            segment.Corner = 6f;

            // Each segment takes an equal share of the track, less the gaps between them.
            var from = i / (float)segments;
            var to = (i + 1) / (float)segments;
            segment.Rect.AnchorMin = new Vector2(from, 0f);
            segment.Rect.AnchorMax = new Vector2(to, 1f);
            segment.Rect.Size = new Vector2(-gap, -gap);
            bar.listImages.Add(segment);
        }

        bar.SetProgress(0f);
        return bar;
    }

    /// <summary>Segments shown now.</summary>
    public int Shown => listImages.Count(static s => s.SceneObject.ActiveSelf);

    public void SetProgress(float p)
    {
        currentProgress = float.IsNaN(p) ? 0f : Math.Clamp(p, 0f, 1f);
        var shown = (int)MathF.Floor(currentProgress * listImages.Count);
        for (var i = 0; i < listImages.Count; i++)
        {
            listImages[i].SceneObject.SetActive(i < shown);
        }
    }
}
