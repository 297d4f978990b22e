/*
 * Reuses scene objects by template instead of building a new one each time. Static methods work on
 * the pool component found by Instance, which keeps idle objects in pooledObjects and handed-out
 * ones in spawnedObjects. Spawn moves an object from the first to the second, and Recycle moves it
 * back, deactivated and parented under the pool. A template must have a list, made by CreatePool
 * or by recycling to it, before its spawned objects are tracked. ObjectPoolExtensions forwards to
 * the same methods.
 */
using System.Numerics;
using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>A template of pooled objects: scene objects are built in code, so a template is what builds one.</summary>
public sealed class PoolTemplate(string name, Func<SceneObject, SceneObject> create)
{
    public string Name { get; } = name;

    /// <summary>Builds a new instance under the given parent.</summary>
    public SceneObject Instantiate(SceneObject parent) => create(parent);
}

/// <summary>
/// Chooses which component callback builds the startup pools; with CallManually, neither does, and
/// CreateStartupPools must be called.
/// </summary>
public enum StartupPoolMode
{
    Awake = 0,
    Start = 1,
    CallManually = 2,
}

/// <summary>
/// One template to fill at startup and how many idle instances to build; an entry without a prefab
/// is skipped.
/// </summary>
public sealed class StartupPool
{
    public int size;
    public PoolTemplate? prefab;
}

/// <summary>A general pool of scene objects by template; idle instances are inactive children of the pool's object.</summary>
public class GenericObjectPool : Component
{
    public static GenericObjectPool? instance;
    /// <summary>
    /// Shared scratch list for the RecycleAll methods. They add to it without clearing first, so it
    /// has to be empty on entry.
    /// </summary>
    public static readonly List<SceneObject> tempList = [];

    public StartupPoolMode startupPoolMode;
    public StartupPool[] startupPools = [];

    /// <summary>
    /// Idle instances by template. A key with an empty list still matters, as it marks the template
    /// as pooled.
    /// </summary>
    private readonly Dictionary<PoolTemplate, List<SceneObject>> pooledObjects = [];
    /// <summary>
    /// Objects now in use, with the template each must go back to.
    /// </summary>
    private readonly Dictionary<SceneObject, PoolTemplate> spawnedObjects = [];
    private bool startupPoolsCreated;

    public static GenericObjectPool Instance
    {
        get
        {
            // The cached pool is used only while its object is alive and it belongs to the current
            // runtime. Otherwise the runtime is searched for a pool, and one is created if none is
            // found.
            if (instance is not null && !instance.SceneObject.IsDestroyed && instance.Runtime == Runtime.Current)
            {
                return instance;
            }

            var runtime = Runtime.Current ?? throw new InvalidOperationException("No game runtime has been created in this process.");
            instance = runtime.FindComponent<GenericObjectPool>() ?? runtime.CreateObject("ObjectPool").AddComponent<GenericObjectPool>();
            return instance;
        }
    }

    public static void CreateStartupPools()
    {
        var pool = Instance;
        if (pool.startupPoolsCreated)
        {
            return;
        }

        // Set before the loop, so the startup entries are processed at most once per pool
        // whichever caller comes first.
        pool.startupPoolsCreated = true;
        foreach (var entry in pool.startupPools)
        {
            if (entry.prefab is not null)
            {
                CreatePool(entry.prefab, entry.size);
            }
        }
    }

    /// <summary>
    /// Does nothing for a null template or one that already has a list, so a second call cannot
    /// enlarge a pool. A size of 0 builds no instance but registers the template, which is enough
    /// for Spawn to track its objects.
    /// </summary>
    public static void CreatePool(PoolTemplate? template, int initialPoolSize)
    {
        var pool = Instance;
        if (template is null || pool.pooledObjects.ContainsKey(template))
        {
            return;
        }

        var list = new List<SceneObject>(Math.Max(initialPoolSize, 1));
        pool.pooledObjects[template] = list;
        while (list.Count < initialPoolSize)
        {
            var obj = template.Instantiate(pool.SceneObject);
            obj.SetActive(false);
            list.Add(obj);
        }
    }

    public static SceneObject Spawn(PoolTemplate template) => Spawn(template, null, Vector3.Zero);

    public static SceneObject Spawn(PoolTemplate template, SceneObject? parent) => Spawn(template, parent, Vector3.Zero);

    public static SceneObject Spawn(PoolTemplate template, Vector3 position) => Spawn(template, null, position);

    /// <summary>
    /// Takes the oldest idle instance that is still alive, or builds one when none is left. A null
    /// parent leaves the object without a parent.
    /// </summary>
    public static SceneObject Spawn(PoolTemplate template, SceneObject? parent, Vector3 position)
    {
        var pool = Instance;
        if (pool.pooledObjects.TryGetValue(template, out var list))
        {
            while (list.Count > 0)
            {
                var obj = list[0];
                list.RemoveAt(0);
                // An idle object may have been destroyed elsewhere; it is dropped and the next one
                // tried.
                if (obj.IsDestroyed)
                {
                    continue;
                }

                obj.SetParent(parent);
                obj.LocalPosition = position;
                obj.SetActive(true);
                pool.spawnedObjects[obj] = template;
                return obj;
            }

            // Instantiate needs a parent, so the pool's object stands in for null until SetParent
            // applies the one asked for.
            var made = template.Instantiate(parent ?? pool.SceneObject);
            made.SetParent(parent);
            made.LocalPosition = position;
            pool.spawnedObjects[made] = template;
            return made;
        }

        // The template has no list, so the object is not tracked, and a later Recycle without a
        // template destroys it.
        var loose = template.Instantiate(parent ?? pool.SceneObject);
        loose.SetParent(parent);
        loose.LocalPosition = position;
        return loose;
    }

    /// <summary>
    /// Null when the spawned object has no such component; the object stays spawned all the same.
    /// </summary>
    public static T? Spawn<T>(PoolTemplate template, SceneObject? parent, Vector3 position)
        where T : class => Spawn(template, parent, position).GetComponent<T>();

    /// <summary>
    /// An object the pool did not track is destroyed rather than kept.
    /// </summary>
    public static void Recycle(SceneObject obj)
    {
        var pool = Instance;
        if (pool.spawnedObjects.TryGetValue(obj, out var template))
        {
            Recycle(obj, template);
        }
        else
        {
            obj.Destroy();
        }
    }

    /// <summary>
    /// Creates the list when the template has none, so from then on the template counts as pooled.
    /// </summary>
    public static void Recycle(SceneObject obj, PoolTemplate template)
    {
        var pool = Instance;
        if (!pool.pooledObjects.TryGetValue(template, out var list))
        {
            list = [];
            pool.pooledObjects[template] = list;
        }

        list.Add(obj);
        pool.spawnedObjects.Remove(obj);
        obj.SetParent(pool.SceneObject);
        obj.SetActive(false);
    }

    public static void RecycleAll(PoolTemplate template)
    {
        var pool = Instance;
        // Matches are collected first, because Recycle removes entries from the dictionary being
        // walked here.
        foreach (var (obj, t) in pool.spawnedObjects)
        {
            if (t == template)
            {
                tempList.Add(obj);
            }
        }

        foreach (var obj in tempList)
        {
            Recycle(obj);
        }

        tempList.Clear();
    }

    public static void RecycleAll()
    {
        var pool = Instance;
        // Copies the keys for the same reason: each Recycle below changes spawnedObjects.
        tempList.AddRange(pool.spawnedObjects.Keys);
        foreach (var obj in tempList)
        {
            Recycle(obj);
        }

        tempList.Clear();
    }

    public static bool IsSpawned(SceneObject obj) => Instance.spawnedObjects.ContainsKey(obj);

    public static int CountPooled(PoolTemplate template) => Instance.pooledObjects.TryGetValue(template, out var list) ? list.Count : 0;

    /// <summary>
    /// Walks every spawned object, so the cost grows with all objects in use and not only this
    /// template's.
    /// </summary>
    public static int CountSpawned(PoolTemplate template)
    {
        var n = 0;
        foreach (var t in Instance.spawnedObjects.Values)
        {
            n += t == template ? 1 : 0;
        }

        return n;
    }

    public static int CountAllPooled()
    {
        var n = 0;
        foreach (var list in Instance.pooledObjects.Values)
        {
            n += list.Count;
        }

        return n;
    }

    /// <summary>
    /// Fills the caller's list, or a new one if null, and returns it. With appendList false its old
    /// contents are cleared first. The pool's own list is copied, so changing the result leaves the
    /// pool as it was.
    /// </summary>
    public static List<SceneObject> GetPooled(PoolTemplate template, List<SceneObject>? list, bool appendList)
    {
        list ??= [];
        if (!appendList)
        {
            list.Clear();
        }

        if (Instance.pooledObjects.TryGetValue(template, out var pooled))
        {
            list.AddRange(pooled);
        }

        return list;
    }

    public static List<SceneObject> GetSpawned(PoolTemplate template, List<SceneObject>? list, bool appendList)
    {
        list ??= [];
        if (!appendList)
        {
            list.Clear();
        }

        foreach (var (obj, t) in Instance.spawnedObjects)
        {
            if (t == template)
            {
                list.Add(obj);
            }
        }

        return list;
    }

    public static void DestroyPooled(PoolTemplate template)
    {
        if (Instance.pooledObjects.TryGetValue(template, out var pooled))
        {
            foreach (var obj in pooled)
            {
                obj.Destroy();
            }

            // The emptied list stays in the dictionary, so the template remains pooled and later
            // spawns are still tracked.
            pooled.Clear();
        }
    }

    public static void DestroyAll(PoolTemplate template)
    {
        // Recycling comes first, since it moves the spawned objects into the idle list that
        // DestroyPooled then destroys.
        RecycleAll(template);
        DestroyPooled(template);
    }

    protected internal override void Awake()
    {
        // Set before the startup pools are made, because CreateStartupPools reaches the pool
        // through Instance.
        instance = this;
        if (startupPoolMode == StartupPoolMode.Awake)
        {
            CreateStartupPools();
        }
    }

    protected internal override void Start()
    {
        if (startupPoolMode == StartupPoolMode.Start)
        {
            CreateStartupPools();
        }
    }
}

/// <summary>The pool's operations on the template or instance itself.</summary>
public static class ObjectPoolExtensions
{
    /// <summary>
    /// With the default size this only registers the template; instances are then built as Spawn
    /// needs them.
    /// </summary>
    public static void CreatePool(this PoolTemplate template, int initialPoolSize = 0) => GenericObjectPool.CreatePool(template, initialPoolSize);

    public static SceneObject Spawn(this PoolTemplate template, SceneObject? parent = null) => GenericObjectPool.Spawn(template, parent);

    public static void Recycle(this SceneObject obj) => GenericObjectPool.Recycle(obj);

    public static int CountPooled(this PoolTemplate template) => GenericObjectPool.CountPooled(template);

    public static int CountSpawned(this PoolTemplate template) => GenericObjectPool.CountSpawned(template);

    public static void DestroyAll(this PoolTemplate template) => GenericObjectPool.DestroyAll(template);
}
