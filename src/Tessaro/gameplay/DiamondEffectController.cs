/*
 * Reuses a fixed set of images to show diamonds flying to the counter. PlayEffect takes the first
 * inactive image, places it over the diamond and tweens it to the target; the arrival callback
 * deactivates it, which frees it for another flight.
 */
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>Flies a collected diamond from its tile to the diamond counter; one image per diamond in flight.</summary>
public class DiamondEffectController : MonoSingleton<DiamondEffectController>
{
    public Sprite[] listDiamondIMG = [];
    public SceneObject? tagetTranform;
    public ScorePulse? anmTop;

    /// <summary>The camera the diamond's tile is seen through, and the one the images are drawn with.</summary>
    public Camera2D? fieldCamera;
    public Camera2D? hudCamera;

    private Action[] arrived = [];

    public void PlayEffect(Vector3 diamondPos)
    {
        if (tagetTranform is null)
        {
            return;
        }

        // Callbacks are built on first use and again when the image count changes, so a flight
        // needs no new closure.
        if (arrived.Length != listDiamondIMG.Length)
        {
            arrived = new Action[listDiamondIMG.Length];
            for (var i = 0; i < listDiamondIMG.Length; i++)
            {
                var image = listDiamondIMG[i].SceneObject;
                arrived[i] = () =>
                {
                    image.SetActive(false);
                    image.LocalPosition = Vector3.One;
                };
            }
        }

        // When every image is in flight the loop runs out and this diamond gets no effect.
        for (var i = 0; i < listDiamondIMG.Length; i++)
        {
            var image = listDiamondIMG[i].SceneObject;
            if (image.ActiveSelf)
            {
                continue;
            }

            if (fieldCamera is not null && hudCamera is not null)
            {
                // The two cameras have separate views, so the position passes through the drawn
                // point they share.
                image.WorldPosition = hudCamera.ScreenToWorld(fieldCamera.WorldToDrawn(diamondPos));
            }

            image.SetActive(true);
            anmTop?.Play();
            var parent = image.Parent;
            // MoveLocal works in the parent's space, so the target's world position is converted
            // first.
            var target = parent is null ? tagetTranform.WorldPosition : parent.InverseTransformPoint(tagetTranform.WorldPosition);
            Runtime.Tweens.MoveLocal(image, target, 0.8f, Ease.InOutQuad).OnComplete(arrived[i]);
            return;
        }
    }
}
