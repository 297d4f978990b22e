using Ovra.Utils;

namespace Ovra;

/// <summary>
/// Base of every application-wide component: the first access finds the live instance or creates it on a new
/// persistent object named after the type. A scene may make its own instance instead (the run's field on the run's
/// root): that one is the live instance from its creation until it is destroyed, and goes with its scene.
/// </summary>
public abstract class MonoSingleton<T> : Component
    where T : MonoSingleton<T>, new()
{
    public static T Instance
    {
        get
        {
            var runtime = Runtime.Current ?? throw new InvalidOperationException("No game runtime has been created in this process.");
            var existing = runtime.GetSingleton<T>() ?? runtime.FindComponent<T>();
            if (existing is not null)
            {
                runtime.SetSingleton(existing);
                return existing;
            }

            var holder = runtime.CreateObject(typeof(T).Name);
            holder.Persistent = true;
            var created = holder.AddComponent<T>();
            runtime.SetSingleton(created);
            return created;
        }
    }

    /// <summary>Whether an instance is alive, without creating one.</summary>
    public static bool HasInstance => Runtime.Current?.GetSingleton<T>() is not null;

    protected internal override void Awake()
    {
        if (Runtime.GetSingleton<T>() is null)
        {
            Runtime.SetSingleton((T)this);
        }
    }

    protected internal override void OnDestroy()
    {
        if (Runtime.GetSingleton<T>() == this)
        {
            Runtime.SetSingleton<T>(null);
        }
    }
}
