using Ovra.Utils;

namespace Ovra.Tessaro;

/// <summary>The icons the screens draw from shapes.</summary>
public enum GameIcon
{
    Heart,
    Diamond,
    Star,
    Crown,
    House,
    List,
    Trophy,
    Gear,
    Globe,
    Lock,
    Note,
    Video,
    Calendar,
}

/// <summary>The icons' own colours, taken from the run's palette so a diamond or a star looks the same everywhere.</summary>
public static class IconColors
{
    public static readonly Color4 Heart = FieldLook.Wrong;
    public static readonly Color4 Diamond = FieldLook.Diamond;
    public static readonly Color4 Star = FieldLook.Gold;
    public static readonly Color4 Crown = FieldLook.Crown;

    /// <summary>The colour an icon has when none is asked for: its own, or ink for the plain ones.</summary>
    public static Color4 Of(GameIcon icon) => icon switch
    {
        GameIcon.Heart => Heart,
        GameIcon.Diamond => Diamond,
        GameIcon.Star => Star,
        GameIcon.Crown => Crown,
        _ => UiTheme.Standard.Ink,
    };
}
