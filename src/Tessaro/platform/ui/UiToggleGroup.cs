namespace Ovra.Utils;

/// <summary>Toggles of which one is on at a time: tabs, a choice of options.</summary>
public sealed class UiToggleGroup
{
    private readonly List<UiToggle> toggles = [];

    /// <summary>The index of the toggle turned on, after a click or a <see cref="Select"/>.</summary>
    public event Action<int>? SelectionChanged;

    /// <summary>Whether clicking the one that is on turns it off (leaving none on).</summary>
    public bool AllowAllOff { get; set; }

    public IReadOnlyList<UiToggle> Toggles => toggles;

    /// <summary>The index of the toggle that is on, or -1.</summary>
    public int Selected
    {
        get
        {
            for (var i = 0; i < toggles.Count; i++)
            {
                if (toggles[i].IsOn)
                {
                    return i;
                }
            }

            return -1;
        }
    }

    /// <summary>Adds a toggle; the first one added to a group that allows no empty choice is turned on.</summary>
    public UiToggle Add(UiToggle toggle)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        toggle.Group?.toggles.Remove(toggle);
        toggle.Group = this;
        toggles.Add(toggle);
        if (toggle.IsOn)
        {
            TurnOn(toggle, notify: false);
        }
        else if (!AllowAllOff && Selected < 0)
        {
            TurnOn(toggle, notify: false);
        }

        return toggle;
    }

    public void Select(int index, bool notify = true)
    {
        if (index >= 0 && index < toggles.Count)
        {
            TurnOn(toggles[index], notify);
        }
    }

    internal void TurnOn(UiToggle toggle, bool notify)
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            if (!ReferenceEquals(toggles[i], toggle))
            {
                toggles[i].SetFromGroup(false, notify);
            }
        }

        var changed = !toggle.IsOn;
        toggle.SetFromGroup(true, notify);
        if (changed && notify)
        {
            SelectionChanged?.Invoke(toggles.IndexOf(toggle));
        }
    }
}
