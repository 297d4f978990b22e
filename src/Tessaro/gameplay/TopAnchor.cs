using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>Keeps its object at the top edge of a camera's view, so the HUD hangs from the top of any window shape.</summary>
public class TopAnchor : Component
{
    public Camera2D? view;

    protected internal override void Update(float deltaTime)
    {
        if (view is not null)
        {
            SceneObject.LocalPosition = new Vector3(0f, view.ViewHeight, 0f);
        }
    }
}
