using System.Collections;
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>A figure that now and then wanders to one of its points, facing the way it goes.</summary>
public class GhostMoveControll : Component
{
    public List<Vector3> dotMoves = [];
    public bool onMove;

    /// <summary>Seconds a move takes.</summary>
    public float moveSeconds = 3f;

    private RoutineHandle? routine;
    private Action? arrived;

    /// <summary>The figure's yaw: 180 faces right (drawn mirrored), 0 faces left.</summary>
    public float Yaw { get; private set; }

    protected internal override void OnEnable()
    {
        routine?.Stop();
        routine = StartCoroutine(C_Wander());
    }

    protected internal override void OnDisable()
    {
        routine?.Stop();
        routine = null;
    }

    private IEnumerator C_Wander()
    {
        var random = Runtime.Services.Random;
        var wait = new WaitForSeconds(5f);
        arrived ??= () => onMove = false;
        while (true)
        {
            wait.Seconds = random.Range(5f, 10f);
            yield return wait;
            if (onMove || dotMoves.Count == 0)
            {
                continue;
            }

            var to = dotMoves[random.Range(0, dotMoves.Count)];
            var obj = SceneObject;
            Yaw = to.X > obj.LocalPosition.X ? 180f : 0f;
            var scale = obj.LocalScale;
            obj.LocalScale = scale with { X = MathF.Abs(scale.X) * (Yaw == 180f ? -1f : 1f) };
            onMove = true;
            Runtime.Tweens.MoveLocal(obj, to, moveSeconds).OnComplete(arrived);
        }
    }
}
