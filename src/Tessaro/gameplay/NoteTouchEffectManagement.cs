using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>Hands out hold glows to long tiles held by a finger; idle glows wait in a queue.</summary>
public class NoteTouchEffectManagement
{
    public Camera2D noteCamera;
    public NoteTouchEffect baseEffectScript;
    public Queue<NoteTouchEffect> queEffect = new(4);
    public Dictionary<SceneObject, NoteTouchEffect> dicEffect = new(4);

    public NoteTouchEffectManagement(Camera2D camera, NoteTouchEffect template)
    {
        noteCamera = camera;
        baseEffectScript = template;
        queEffect.Enqueue(template);
    }

    /// <summary>Glows shown steady, for a player who asked for reduced motion.</summary>
    public bool ReducedMotion { get; set; }

    /// <summary>Makes a glow; the field gives a factory that builds one like the template.</summary>
    public Func<NoteTouchEffect, NoteTouchEffect>? copyEffect;

    public void OnTouchDown(NoteSimple note, TouchCover touch)
    {
        if (dicEffect.ContainsKey(note.SceneObject))
        {
            return;
        }

        if (!queEffect.TryDequeue(out var effect))
        {
            effect = copyEffect?.Invoke(baseEffectScript) ?? baseEffectScript;
        }

        var world = noteCamera.ScreenToDrawnWorld(new Vector2(touch.position.X, touch.position.Y));
        effect.SceneObject.WorldPosition = world;
        effect.Steady = ReducedMotion;
        effect.Show = true;
        dicEffect[note.SceneObject] = effect;
    }

    public void OnTouchUp(NoteSimple note)
    {
        if (dicEffect.Remove(note.SceneObject, out var effect))
        {
            effect.Show = false;
            queEffect.Enqueue(effect);
        }
    }

    /// <summary>Parks the idle glows just left of the view.</summary>
    public void OnGameReset()
    {
        var cam = noteCamera.SceneObject.WorldPosition;
        var x = cam.X - (baseEffectScript.SceneObject.WorldScale.X + 100f);
        foreach (var effect in queEffect)
        {
            effect.SceneObject.WorldPosition = new Vector3(x, cam.Y, 0f);
        }
    }
}
