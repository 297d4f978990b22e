using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The marker of a wrong press: a red tile in the touched lane and row.</summary>
public class NoteDie : Component
{
    public Sprite? sprite;

    /// <summary>A y scale of 100 draws one row of 480 units.</summary>
    public void Setup(int height)
    {
        if (sprite is not null)
        {
            sprite.SceneObject.LocalScale = new Vector3(1f, (int)(height / 480f * 100f), 1f);
        }
    }
}
