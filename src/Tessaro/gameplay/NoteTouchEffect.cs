using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The glow under a finger that holds a long tile: it swells in when shown and fades out when hidden.</summary>
public class NoteTouchEffect : Component
{
    public Sprite? spriteRenderer;

    /// <summary>Shown and hidden at once, without swelling or pulsing: the player asked for reduced motion.</summary>
    public bool Steady { get; set; }

    private bool show;
    private float level;

    /// <summary>The animation flag "show".</summary>
    public bool Show
    {
        get => show;
        set
        {
            show = value;
            if (value && spriteRenderer is not null)
            {
                spriteRenderer.Enabled = true;
            }
        }
    }

    protected internal override void Update(float deltaTime)
    {
        if (spriteRenderer is null)
        {
            return;
        }

        level = Steady ? (show ? 1f : 0f)
            : show ? MathF.Min(1f, level + (deltaTime / 0.12f)) : MathF.Max(0f, level - (deltaTime / 0.2f));
        spriteRenderer.Alpha = 0.5f * level;
        var pulse = show && !Steady ? 1f + (0.06f * MathF.Sin((float)Runtime.Time * 12f)) : 1f;
        SceneObject.LocalScale = new Vector3((0.6f + (0.4f * level)) * pulse, (0.6f + (0.4f * level)) * pulse, 1f);
        if (!show && level <= 0f)
        {
            spriteRenderer.Enabled = false;
        }
    }
}
