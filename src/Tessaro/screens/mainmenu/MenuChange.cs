namespace Ovra.Tessaro;

/// <summary>What changed on the bar since its view last drew it.</summary>
[Flags]
public enum MenuChange
{
    None = 0,

    /// <summary>Every number at once, as the profile holds them (no counting).</summary>
    Numbers = 1,
    Lives = 2,
    Diamonds = 4,
    Records = 8,
    Countdown = 16,
    Tabs = 32,
    Attention = 64,
}

/// <summary>The bar's short effects on its counts.</summary>
public enum MenuEffect
{
    LifeGained,
    DiamondGained,

    /// <summary>A song starts and takes its life.</summary>
    LifeSpent,
}
