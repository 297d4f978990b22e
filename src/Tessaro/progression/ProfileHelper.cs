using Ovra.Utils;
using Ovra.Utils.MessageBus;

namespace Ovra.Tessaro;

/// <summary>
/// Owns the one player profile. Reads before the profile is loaded give neutral values and writes are dropped, so
/// screens that come up early never see or make half a profile.
/// </summary>
public sealed class ProfileHelper : MonoSingleton<ProfileHelper>
{
    /// <summary>The lives a new player starts with, and the maximum before the profile is loaded.</summary>
    public const int NEW_PLAYER_LIVES = 20;

    public const int NEW_PLAYER_DIAMONDS = 20;

    public static readonly Message MSG_LIFE_CHANGED = new(MessageBusType.LifeChanged);
    public static readonly Message MSG_DIAMOND_CHANGED = new(MessageBusType.DiamondChanged);

    private static string currentDevice = string.Empty;

    private ProfileSettings settings = new();
    private UserDataModel? rawUserData;
    private bool isInit;
    private bool isUserDataInitialized;
    private int oldLife;
    private int oldDiamond;

    /// <summary>
    /// Set by the navigation: true while the game screen shows. A diamond change during a run stays in memory, so a
    /// run never waits on the disk.
    /// </summary>
    public Func<bool>? IsInGameScreen { get; set; }

    public bool IsUserDataInitialized => isUserDataInitialized;

    /// <summary>The service whose dumps each save copies into the profile; it may attach after start-up.</summary>
    public IAchievementService? AchievementService { get; set; }

    /// <summary>The profile in memory, or null before one is installed.</summary>
    public UserDataModel? RawUserData => rawUserData;

    public int CurrentLife
    {
        get => isInit && rawUserData is not null ? rawUserData.life : 0;
        set
        {
            if (!isInit || rawUserData is null)
            {
                return;
            }

            oldLife = rawUserData.life;
            rawUserData.life = value;
            if (oldLife != value)
            {
                MessageBus.Annouce(MSG_LIFE_CHANGED);
            }
        }
    }

    public int CurrentDiamond
    {
        get => isInit && rawUserData is not null ? rawUserData.diamond : 0;
        set
        {
            if (!isInit || rawUserData is null)
            {
                return;
            }

            oldDiamond = rawUserData.diamond;
            rawUserData.diamond = value;
            if (oldDiamond == value)
            {
                return;
            }

            if (IsInGameScreen?.Invoke() != true)
            {
                SaveLocalUserData();
            }

            MessageBus.Annouce(MSG_DIAMOND_CHANGED);
        }
    }

    public int MaxLife
    {
        get
        {
            if (!isInit || rawUserData is null)
            {
                return NEW_PLAYER_LIVES;
            }

            return rawUserData.isLoggedInFacebook ? settings.MaxLifeLinkedUser : settings.MaxLifeGuestUser;
        }
    }

    public int TotalStars => HighScoreManager.Instance.TotalStars;

    public int TotalCrowns => HighScoreManager.Instance.TotalCrowns;

    /// <summary>The profile's own list (shared, not copied); null before the profile is loaded.</summary>
    public List<ScoreItemModel>? ListHighScore => isInit ? rawUserData?.listHighscore : null;

    /// <summary>The profile's own list; callers append to it directly. Null before the profile is loaded.</summary>
    public List<string>? ListBoughtSongs => isInit ? rawUserData?.listBoughtSongs : null;

    public double LastLifeCountdownUnixTimeStamp
    {
        get => isInit && rawUserData is not null ? rawUserData.timeStartCountdown : 0;
        set
        {
            if (isInit && rawUserData is not null && rawUserData.timeStartCountdown != value)
            {
                rawUserData.timeStartCountdown = value;
            }
        }
    }

    public long TimeToResumeAds
    {
        get => rawUserData?.timeToResumeAds ?? 0;
        set
        {
            if (rawUserData is not null)
            {
                rawUserData.timeToResumeAds = value;
            }
        }
    }

    public string AchievementPropertiesCSV
    {
        get => isInit ? rawUserData?.achievementPropertiesValueCSV ?? string.Empty : string.Empty;
        set
        {
            if (isInit && rawUserData is not null)
            {
                rawUserData.achievementPropertiesValueCSV = value ?? string.Empty;
            }
        }
    }

    public string AchievementUnlockedAndClaimedCSV
    {
        get => isInit ? rawUserData?.achievementUnlockedAndClaimedCSV ?? string.Empty : string.Empty;
        set
        {
            if (isInit && rawUserData is not null)
            {
                rawUserData.achievementUnlockedAndClaimedCSV = value ?? string.Empty;
            }
        }
    }

    public void Initialize(ProfileSettings settings, Action<bool>? onCompleted = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        this.settings = settings;
        currentDevice = settings.DeviceID ?? string.Empty;
        AchievementService = settings.AchievementService;
        Helpers.CallbackWithValue(onCompleted, true);
    }

    public void InitializeUserData(Action<bool>? onCompleted = null)
    {
        if (settings.Store is { } store)
        {
            store.LoadLocalUserData();
        }
        else
        {
            DeserializeUserData(null);
        }

        isInit = true;
        Helpers.CallbackWithValue(onCompleted, true);
    }

    /// <summary>
    /// Installs the profile held by a "player" text: a new one for no text. False, with nothing installed, for a text
    /// that holds no profile (the caller keeps that file aside).
    /// </summary>
    public bool DeserializeUserData(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            Install(PrepareNewUserData());
            return true;
        }

        var data = FileUtilities.DeserializeObjectFromText<UserDataModel>(text);
        if (data is null)
        {
            Platform.Log.Error("Could not de-serialize user data...");
            return false;
        }

        Normalize(data);
        Install(data);
        return true;
    }

    public UserDataModel PrepareNewUserData() => new()
    {
        life = MaxLife,
        diamond = NEW_PLAYER_DIAMONDS,
        lastsyncDevice = currentDevice,
    };

    /// <summary>Copies the achievement dumps into the profile and writes the file.</summary>
    public void SaveLocalUserData()
    {
        if (rawUserData is null)
        {
            return;
        }

        rawUserData.lastsyncDevice = currentDevice;

        // Without a service, or before it has restored anything, the texts read from the file are the only copy.
        var achievements = AchievementService;
        if (achievements?.DumpCurrentProperties() is { Length: > 0 } properties)
        {
            rawUserData.achievementPropertiesValueCSV = properties;
        }

        if (achievements?.DumpUnlockedAndClaimedAchievements() is { Length: > 0 } unlocked)
        {
            rawUserData.achievementUnlockedAndClaimedCSV = unlocked;
        }

        settings.Store?.SaveUserData(false);
    }

    public void IncreaseDataVersion()
    {
        if (rawUserData is null)
        {
            return;
        }

        rawUserData.lastsyncDevice = currentDevice;
        rawUserData.dataVersion++;
    }

    public string SerializedUserData() => rawUserData is null ? string.Empty : GameJson.Serialize(rawUserData);

    /// <summary>There is no remote copy: pushing writes the local file.</summary>
    public void PushUserData(bool force)
    {
        if (rawUserData is null)
        {
            Platform.Log.Warning("Trying to push null data. No-go.");
            return;
        }

        SaveLocalUserData();
    }

    private static void Normalize(UserDataModel data)
    {
        // An edited or older file may hold nulls where the game expects lists and texts.
        data.listHighscore ??= [];
        data.listHighscore.RemoveAll(static s => s is null);
        foreach (var s in data.listHighscore)
        {
            s.itemName ??= string.Empty;
        }

        data.listBoughtSongs ??= [];
        data.listBoughtSongs.RemoveAll(static s => s is null);
        data.achievementPropertiesValueCSV ??= string.Empty;
        data.achievementUnlockedAndClaimedCSV ??= string.Empty;
        data.lastsyncDevice ??= string.Empty;
        if (!double.IsFinite(data.timeStartCountdown))
        {
            data.timeStartCountdown = 0;
        }
    }

    private void Install(UserDataModel data)
    {
        rawUserData = data;
        isUserDataInitialized = true;
        oldLife = data.life;
        oldDiamond = data.diamond;
    }
}
