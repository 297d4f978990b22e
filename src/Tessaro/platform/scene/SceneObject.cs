/*
 * Holds the scene tree and works out world place and activity by walking up the parents at each
 * request, so a change higher up shows at once. Attaching a component hands it to the runtime,
 * which wakes it and later starts and updates it. Switching an object records the subtree's
 * activity first, and the runtime turns the differences into enable and disable calls. Destroying
 * works from the leaves up, then detaches the object from its parent and the runtime's roots.
 */
using System.Numerics;

namespace Ovra.Utils;

/// <summary>A node of the scene: a name, a place under a parent, a local position and scale, an active flag and components.</summary>
public sealed class SceneObject
{
    /// <summary>
    /// One pool per thread, filled on first use by the property, because an initializer on a
    /// thread-static field runs for one thread only.
    /// </summary>
    [ThreadStatic]
    private static Stack<List<(Component, bool)>>? activityScratch;

    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = new(2);
    private bool activeSelf = true;

    internal SceneObject(Runtime runtime, string name, SceneObject? parent)
    {
        Runtime = runtime;
        Name = name;
        if (parent is not null)
        {
            SetParent(parent);
        }
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    public Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Hit-test and drawing layer.</summary>
    public int Layer { get; set; }

    /// <summary>Kept across scene changes (application-wide managers).</summary>
    public bool Persistent { get; set; }

    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// One inactive ancestor is enough to make this false; a root depends on its own flag alone.
    /// </summary>
    public bool ActiveInHierarchy => activeSelf && (Parent?.ActiveInHierarchy ?? true);

    public Vector3 WorldScale => Parent is null ? LocalScale : Parent.WorldScale * LocalScale;

    public Vector3 WorldPosition
    {
        get
        {
            World(out var position, out _);
            return position;
        }

        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            // Undoes the parent's transform: with the parent at 10 and scaled by 2, a target of 16
            // is stored as 3. The division needs a nonzero parent scale on each axis.
            Parent.World(out var position, out var scale);
            LocalPosition = (value - position) / scale;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        // Switching visuals on and off happens every hit: the scratch lists are reused, nested switches take their own.
        var before = ActivityScratch.Count > 0 ? ActivityScratch.Pop() : new List<(Component, bool)>(8);
        // Must run before the flag flips, since activity is computed from it. Components that were
        // off for another reason compare equal afterwards and get no call.
        CollectActivity(before);
        activeSelf = value;
        foreach (var (component, wasActive) in before)
        {
            Runtime.NotifyActivity(component, wasActive);
        }

        // Emptied before going back, so the next switch starts clean and the pool holds no
        // components alive.
        before.Clear();
        ActivityScratch.Push(before);
    }

    /// <summary>A point given in this object's local space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        World(out var position, out var scale);
        return position + (scale * local);
    }

    /// <summary>A world point in this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        World(out var position, out var scale);
        return (world - position) / scale;
    }

    /// <summary>
    /// World position and scale in one walk up the tree: asking for them apart walks the parents again at every level,
    /// which the drawing of every frame paid for. Same operations in the same order, so the same values.
    /// </summary>
    public void World(out Vector3 position, out Vector3 scale)
    {
        if (Parent is null)
        {
            position = LocalPosition;
            scale = LocalScale;
            return;
        }

        Parent.World(out var parentPosition, out var parentScale);
        // The parent's scale stretches the local offset: parent at 10, scale 2, local 3 gives 16.
        position = parentPosition + (parentScale * LocalPosition);
        scale = parentScale * LocalScale;
    }

    public void SetParent(SceneObject? parent)
    {
        // Local position and scale are kept, so the world place follows the new parent.
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
    }

    public SceneObject CreateChild(string name) => Runtime.CreateObject(name, this);

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        // The owner and the list entry come before registering, because that runs Awake at once,
        // which may use the scene object or look up its components.
        component.SceneObject = this;
        components.Add(component);
        Runtime.Register(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Searches depth first, this object before its children, and inactive objects count too.
    /// </summary>
    public T? GetComponentInChildren<T>()
        where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Looks at direct children only; of several with the same name, the earliest added wins.
    /// </summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Runs backwards because each child removes itself from this list as it is destroyed.
        for (var i = children.Count - 1; i >= 0; i--)
        {
            children[i].Destroy();
        }

        foreach (var c in components)
        {
            Runtime.Unregister(c);
        }

        // Set only after the components are unregistered: a destroyed object counts as inactive,
        // so setting it sooner would skip their OnDisable.
        IsDestroyed = true;
        Parent?.children.Remove(this);
        Parent = null;
        Runtime.Forget(this);
    }

    private static Stack<List<(Component, bool)>> ActivityScratch => activityScratch ??= new Stack<List<(Component, bool)>>(4);

    internal void RemoveComponent(Component component) => components.Remove(component);

    private void CollectActivity(List<(Component, bool)> into)
    {
        for (var i = 0; i < components.Count; i++)
        {
            into.Add((components[i], components[i].IsActiveAndEnabled));
        }

        for (var i = 0; i < children.Count; i++)
        {
            children[i].CollectActivity(into);
        }
    }
}
