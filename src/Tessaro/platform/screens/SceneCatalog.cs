namespace Ovra.Utils;

/// <summary>
/// The scenes the game can open, by name: how each is built, and the ones built so far. A scene is built once and
/// kept until it closes without being cached.
/// </summary>
internal sealed class SceneCatalog
{
    private readonly Dictionary<string, Func<Runtime, SceneObject>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneEntry> loaded = new(StringComparer.Ordinal);

    public int LoadedCount => loaded.Count;

    public Dictionary<string, SceneEntry>.ValueCollection Loaded => loaded.Values;

    public void Register(string name, Func<Runtime, SceneObject> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        factories[name] = factory;
    }

    public bool IsRegistered(string? name) => name is not null && factories.ContainsKey(name);

    public SceneEntry? Find(string? name) => name is not null && loaded.TryGetValue(name, out var entry) ? entry : null;

    /// <summary>Builds the scene: its root comes back inactive, with a controller and a motion for its kind.</summary>
    public SceneEntry? Build(SceneStack stack, string name, SceneKind kind, ILog log)
    {
        var root = factories[name](stack.Runtime);
        if (root is null || root.IsDestroyed)
        {
            log.Error($"Scene \"{name}\" was not built: its factory gave no live root.");
            return null;
        }

        root.SetActive(false);
        var controller = root.GetComponent<SceneController>() ?? root.AddComponent(new SceneController());
        var motion = root.GetComponent<SceneMotion>() ?? kind switch
        {
            SceneKind.Popup => root.AddComponent(new DefaultPopupMotion()),
            SceneKind.Screen => root.AddComponent(new DefaultScreenMotion()),
            _ => null,
        };
        controller.SceneName = name;
        controller.Stack = stack;
        var entry = new SceneEntry(name, root, controller, motion);
        loaded[name] = entry;
        controller.OnCreated();
        return entry;
    }

    /// <summary>Destroys a scene that is not kept: its objects, routines and tweens go with it.</summary>
    public void Destroy(SceneEntry entry)
    {
        loaded.Remove(entry.Name);
        entry.State = SceneState.NotLoaded;
        entry.Quiet();
        entry.Root.Destroy();
    }
}
