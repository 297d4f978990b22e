namespace Ovra.Utils;

/// <summary>
/// Draws the active renderables under one root through one camera, ordered by <see cref="Renderable.Order"/> and,
/// within an order, by their place in the tree. Register it with <see cref="Runtime.AddDrawSource"/>.
/// </summary>
public sealed class SceneDrawSource : IDrawSource
{
    private readonly List<Entry> entries = new(256);

    public SceneDrawSource(SceneObject root, Camera2D camera)
    {
        Root = root;
        Camera = camera;
    }

    public SceneObject Root { get; }

    public Camera2D Camera { get; set; }

    /// <summary>When set, the frame's background colour.</summary>
    public Color4? Background { get; set; }

    public void Draw(DrawList frame, ScreenSize screen)
    {
        if (Background is { } background)
        {
            frame.Background = background;
        }

        if (Root.IsDestroyed || !Root.ActiveInHierarchy)
        {
            return;
        }

        entries.Clear();
        Collect(Root, 1f);

        // Insertion sort: stable, allocation-free, and the list is nearly sorted already.
        for (var i = 1; i < entries.Count; i++)
        {
            var e = entries[i];
            var j = i - 1;
            while (j >= 0 && entries[j].Renderable.Order > e.Renderable.Order)
            {
                entries[j + 1] = entries[j];
                j--;
            }

            entries[j + 1] = e;
        }

        for (var i = 0; i < entries.Count; i++)
        {
            entries[i].Renderable.Draw(frame, Camera, entries[i].Alpha);
        }
    }

    private void Collect(SceneObject obj, float alpha)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is AlphaGroup group && group.Enabled)
            {
                alpha *= group.Alpha;
            }
        }

        if (alpha <= 0.001f)
        {
            return;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Renderable r && r.Enabled)
            {
                entries.Add(new Entry(r, alpha));
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
            {
                Collect(children[i], alpha);
            }
        }
    }

    private readonly record struct Entry(Renderable Renderable, float Alpha);
}
