using System.Numerics;

namespace Ovra.Utils;

/// <summary>
/// The widgets under one root object, laid out on a 540-unit-wide reference screen scaled to fit the window's width
/// (a taller window gives more units of height), drawn in tree order and asked for presses top-most first.
/// <para>
/// The seam for a scene stack: a canvas is both a drawer (<see cref="Draw"/>) and a pointer layer
/// (<see cref="FindTarget"/>, <see cref="PointerOrder"/>). By itself (<see cref="SelfRegister"/>, the default) it joins
/// the runtime's draw sources and the pointer router while enabled; a stack that orders its scenes turns that off,
/// calls <see cref="Draw"/> in its order and adds the canvas to <see cref="Runtime.Pointers"/> itself, giving it the
/// <see cref="Order"/> it draws in.
/// </para>
/// </summary>
public sealed class UiCanvas : Component, ISceneView, IPointerLayer
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    private readonly List<Entry> targets = new(64);
    private ITextMeasurer? measurer;
    private Localization? localization;
    private bool registered;
    private bool selfRegister = true;
    private int order;
    private long laidOutFrame = -1;

    public UiTheme Theme { get; set; } = UiTheme.Standard;

    /// <summary>Where labels find the texts of their keys; a language change lays every label out again.</summary>
    public Localization? Localization
    {
        get => localization;
        set
        {
            if (ReferenceEquals(localization, value))
            {
                return;
            }

            if (localization is not null)
            {
                localization.LanguageChanged -= OnLanguageChanged;
            }

            localization = value;
            if (value is not null)
            {
                value.LanguageChanged += OnLanguageChanged;
            }

            RefreshTexts();
        }
    }

    /// <summary>Where button, toggle and tab sounds go; null is silent.</summary>
    public IUiSounds? Sounds { get; set; }

    public ITextMeasurer Measurer
    {
        get => measurer ??= Runtime.Services.TextMeasurer;
        set => measurer = value;
    }

    /// <summary>Draw and input order: a higher one lies on top and is asked for presses first.</summary>
    public int Order
    {
        get => order;
        set
        {
            order = value;
            Runtime.Pointers.Reorder();
        }
    }

    public int PointerOrder => order;

    /// <summary>As a scene's view the canvas is its own input; the stack orders both.</summary>
    public IPointerLayer? Input => this;

    public void AttachToStack() => SelfRegister = false;

    /// <summary>Whether the canvas adds itself to the runtime's drawing and pointer routing while enabled.</summary>
    public bool SelfRegister
    {
        get => selfRegister;
        set
        {
            selfRegister = value;
            UpdateRegistration(IsActiveAndEnabled);
        }
    }

    /// <summary>Screen pixels per canvas unit, from the last layout.</summary>
    public float PixelsPerUnit { get; private set; } = 1f;

    /// <summary>The canvas in units: 540 wide, as tall as the window's shape gives.</summary>
    public Vector2 Size { get; private set; } = new(ReferenceWidth, ReferenceHeight);

    /// <summary>Bumped when the texts of keys change; labels compare it to lay out again.</summary>
    public int TextVersion { get; private set; }

    /// <summary>The presses' candidates from the last layout, in draw order.</summary>
    internal List<Entry> Targets => targets;

    /// <summary>A root object with a canvas on it.</summary>
    public static UiCanvas Create(Runtime runtime, string name, Localization? localization = null, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = runtime.CreateObject(name);
        var canvas = root.AddComponent<UiCanvas>();
        canvas.order = order;
        canvas.Localization = localization;
        return canvas;
    }

    public void RefreshTexts() => TextVersion++;

    public Vector2 ToUnits(Vector2 pixels) => pixels / PixelsPerUnit;

    /// <summary>Lays the widgets out for the screen without drawing them (done by <see cref="Draw"/> too).</summary>
    public void Layout() => Walk(null, Runtime.Services.Screen);

    public void Draw(DrawList frame, ScreenSize screen)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (IsActiveAndEnabled)
        {
            Walk(frame, screen);
        }
    }

    public IPointerTarget? FindTarget(Vector2 position)
    {
        if (!IsActiveAndEnabled)
        {
            return null;
        }

        // Presses see the canvas as it is now: widgets made or moved since the last drawing count.
        if (laidOutFrame != Runtime.FrameCount)
        {
            Layout();
        }

        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var widget = targets[i].Widget;
            if (widget.IsActiveAndEnabled && widget.TakesPointer && widget.Contains(position))
            {
                return widget;
            }
        }

        return null;
    }

    /// <summary>The first object of that name under the root, depth first.</summary>
    public SceneObject? FindByName(string name) => UiFind.ByName(SceneObject, name);

    /// <summary>The first label under the root that shows exactly this text (keys resolved in the current language).</summary>
    public UiLabel? FindByText(string text)
    {
        Layout();
        return UiFind.ByText(SceneObject, text);
    }

    /// <summary>The component of a type on the first object of that name.</summary>
    public T? Find<T>(string name)
        where T : class => UiFind.Find<T>(SceneObject, name);

    protected internal override void OnEnable() => UpdateRegistration(true);

    // While being disabled or destroyed the component still counts as active, so the state is passed in.
    protected internal override void OnDisable()
    {
        UpdateRegistration(false);
        for (var i = 0; i < targets.Count; i++)
        {
            Runtime.Pointers.Release(targets[i].Widget);
        }
    }

    protected internal override void OnDestroy()
    {
        Localization = null;
        UpdateRegistration(false);
    }

    private void OnLanguageChanged(string language) => RefreshTexts();

    private void UpdateRegistration(bool active)
    {
        var wanted = selfRegister && active;
        if (wanted == registered)
        {
            return;
        }

        registered = wanted;
        if (wanted)
        {
            Runtime.Pointers.Add(this);
            Runtime.AddDrawSource(this);
        }
        else
        {
            Runtime.Pointers.Remove(this);
            Runtime.RemoveDrawSource(this);
        }
    }

    private void Walk(DrawList? frame, ScreenSize screen)
    {
        PixelsPerUnit = Math.Max(1, screen.Width) / ReferenceWidth;
        Size = new Vector2(ReferenceWidth, Math.Max(1, screen.Height) / PixelsPerUnit);
        laidOutFrame = Runtime.FrameCount;
        targets.Clear();
        var walker = new UiWalker(this, frame, targets);
        walker.Root(SceneObject, new UiBox(0f, 0f, Size.X, Size.Y));
    }

    internal readonly record struct Entry(UiWidget Widget);
}
