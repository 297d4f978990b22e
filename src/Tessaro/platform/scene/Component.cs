using System.Collections;

namespace Ovra.Utils;

/// <summary>Behaviour attached to a scene object; the runtime calls it once per frame while it and its object are active.</summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Runtime Runtime => SceneObject.Runtime;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            var wasActive = IsActiveAndEnabled;
            enabled = value;
            SceneObject.Runtime.NotifyActivity(this, wasActive);
        }
    }

    public bool IsActiveAndEnabled => enabled && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed;

    internal bool Started { get; set; }

    /// <summary>Runs a routine on the runtime's scheduler; it stops when this component is destroyed.</summary>
    public RoutineHandle StartCoroutine(IEnumerator routine) => Runtime.Scheduler.Run(routine, RoutineSegment.EveryFrame, this);

    public void StopCoroutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllCoroutines() => Runtime.Scheduler.StopAll(this);

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update(float deltaTime)
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called when the application goes to the background (true) or comes back (false); closing the window counts as going to the background.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }
}
