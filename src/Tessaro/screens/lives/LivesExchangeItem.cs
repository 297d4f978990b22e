using System.Globalization;

namespace Ovra.Tessaro;

/// <summary>One offer of the lives popup: so many lives for so many diamonds. Its row's button buys it.</summary>
public sealed class LivesExchangeItem
{
    public LivesExchangeItem(int index)
    {
        Index = index;
    }

    /// <summary>Raised by the row's button, with the offer.</summary>
    public event Action<LivesExchangeItem>? OnLifeItemClicked;

    /// <summary>The row in the popup, from the top.</summary>
    public int Index { get; }

    public int livesValue { get; set; }

    public int price { get; set; }

    /// <summary>Whether the configuration gave this row an offer; a row without one is not shown.</summary>
    public bool IsOffered { get; set; }

    /// <summary>"x" and the lives given: "x5".</summary>
    public string lblEnergySupply { get; private set; } = string.Empty;

    /// <summary>"x" and the diamonds asked: "x25".</summary>
    public string lblRubyPrice { get; private set; } = string.Empty;

    public void InitUI()
    {
        lblEnergySupply = "x" + livesValue.ToString(CultureInfo.InvariantCulture);
        lblRubyPrice = "x" + price.ToString(CultureInfo.InvariantCulture);
    }

    public void BuyEnergySupply() => OnLifeItemClicked?.Invoke(this);
}
