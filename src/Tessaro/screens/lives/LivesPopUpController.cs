using Ovra.Utils;
using Ovra.Utils.MessageBus;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>
/// The lives popup: the lives held, and rows that trade diamonds for lives from the configuration's table. A trade
/// the player cannot pay for opens the diamond popup over it instead. The popup stays open after a trade.
/// </summary>
public sealed class LivesPopUpController
{
    /// <summary>The rows the popup holds.</summary>
    public const int ROW_COUNT = 4;

    public const string ITEM_TYPE_LIFE = "life";

    /// <summary>Followed by the row's number from 1: the effect of a trade on the lives shown.</summary>
    public const string LIFE_BAR_TRIGGER = "life";

    public const string LOG_SUPPLY_X2 = "show Ads for reward life";

    /// <summary>The achievement counter of lives bought with diamonds.</summary>
    public const string ACHIEVEMENT_LIVES_EXCHANGED = "livesExchanged";

    /// <summary>The table used when the configuration has none: lives, and what they cost.</summary>
    public static readonly IReadOnlyList<int> DEFAULT_LIVES = [5, 10, 20, 60];

    public static readonly IReadOnlyList<int> DEFAULT_PRICES = [25, 45, 85, 200];

    private readonly SceneManager navigation;
    private readonly AnalyticsHelper? analytics;
    private readonly ILog log;
    private bool isActive;

    public LivesPopUpController(SceneManager navigation, AnalyticsHelper? analytics, ILog log)
    {
        this.navigation = navigation ?? throw new ArgumentNullException(nameof(navigation));
        this.analytics = analytics;
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        listLivesExchangeItem = [.. Enumerable.Range(0, ROW_COUNT).Select(static i => new LivesExchangeItem(i))];
    }

    /// <summary>The lives held are <see cref="CurrentLives"/>: counted to when true (a change), shown at once when false (an open).</summary>
    public event Action<bool>? Changed;

    /// <summary>The rows were set up again from the configuration.</summary>
    public event Action? RowsChanged;

    /// <summary>A trade went through: the trigger for the lives' effect ("life1" for the first row).</summary>
    public event Action<string>? LifeBarTriggered;

    public IReadOnlyList<LivesExchangeItem> listLivesExchangeItem { get; }

    /// <summary>Counts the lives a trade buys towards the achievements; null: nothing is counted.</summary>
    public Action<string, int>? AchievementProgress { get; init; }

    public int CurrentLives { get; private set; }

    /// <summary>At the first start and every later open: the rows from the configuration's table.</summary>
    public void ReEnable()
    {
        var config = GameManager.Instance.GameConfigs;
        if (config.lives_exchange_values is not { Count: > 0 })
        {
            config.lives_exchange_values = [.. DEFAULT_LIVES];
            config.lives_exchange_prices = [.. DEFAULT_PRICES];
        }

        var values = config.lives_exchange_values;
        var prices = config.lives_exchange_prices ?? [];
        foreach (var item in listLivesExchangeItem)
        {
            var i = item.Index;
            item.IsOffered = false;
            if (i >= values.Count)
            {
                continue;
            }

            // A row the table gives no price for, or one that gives nothing or pays the player, cannot be offered.
            if (i >= prices.Count || values[i] <= 0 || prices[i] < 0)
            {
                log.Warning($"Lives popup: row {i + 1} of the exchange table is unusable (lives {values[i]}, price {(i < prices.Count ? prices[i] : "none")}); not offered");
                continue;
            }

            item.price = prices[i];
            item.livesValue = values[i];
            item.IsOffered = true;
            item.OnLifeItemClicked -= OnLifeItemClicked;
            item.OnLifeItemClicked += OnLifeItemClicked;
            item.InitUI();
        }

        RowsChanged?.Invoke();
    }

    /// <summary>Each open: the lives held, then every change of them.</summary>
    public void Activate()
    {
        if (!isActive)
        {
            isActive = true;
            MessageBus.Instance.Subscribe(MessageBusType.LifeChanged, OnLifeChanged);
        }

        CurrentLives = ProfileHelper.Instance.CurrentLife;
        Changed?.Invoke(false);
    }

    public void Deactivate()
    {
        if (isActive)
        {
            isActive = false;
            MessageBus.Instance.Unsubscribe(MessageBusType.LifeChanged, OnLifeChanged);
        }
    }

    /// <summary>A trade: pays the diamonds and adds the lives (past the usual maximum if need be), or asks for diamonds.</summary>
    public void OnLifeItemClicked(LivesExchangeItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var profile = ProfileHelper.Instance;
        if (!item.IsOffered)
        {
            return;
        }

        if (profile.CurrentDiamond < item.price)
        {
            navigation.OpenPopup(Scenes.IAP, null);
            return;
        }

        // Lives and their count first: the diamond change writes the profile, and the file then holds all three.
        profile.CurrentLife += item.livesValue;
        AchievementProgress?.Invoke(ACHIEVEMENT_LIVES_EXCHANGED, item.livesValue);
        profile.CurrentDiamond -= item.price;
        var row = GameManager.Instance.GameConfigs.lives_exchange_values.IndexOf(item.livesValue);
        LifeBarTriggered?.Invoke(LIFE_BAR_TRIGGER + (row + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        analytics?.LogBuyInGameItem(ITEM_TYPE_LIFE, item.livesValue, item.price);
    }

    public void CloseThisPopUp() => navigation.CloseScene();

    /// <summary>The doubled supply for a video grants nothing yet.</summary>
    public void GetSupplyX2() => log.Info(LOG_SUPPLY_X2);

    private void OnLifeChanged(Message message)
    {
        CurrentLives = ProfileHelper.Instance.CurrentLife;
        Changed?.Invoke(true);
    }
}
