using Ovra.Utils;
using Ovra.Utils.MessageBus;

namespace Ovra.Tessaro;

/// <summary>
/// Owns what describes the game rather than the player: configuration, content versions, the catalogue, the
/// localisation and achievement texts, the game-state record and the current run. Knows every file name, loads the
/// built-in content at start-up, saves the player and state files when asked, and picks the interface font.
/// </summary>
public sealed class GameManager : MonoSingleton<GameManager>, IUserDataStore
{
    public const string GAME_CONFIG_FILE = "config";
    public const string STORE_DATA_FILE = "store";
    public const string GAME_VERSION_DATA_FILE = "version";
    public const string LOCALIZATION_DATA_FILE = "Localization";
    public const string ACHIEVEMENT_PROPERTY_FILE = "achievementProperties";
    public const string ACHIEVEMENT_FILE = "achievement";
    public const string GAME_STATE_DATA_FILE = "state";
    public const string USER_DATA_FILE = "player";
    public const string ACHIEVEMENT_PROPERTY_DATA_FILE = "ach_property";
    public const string ACHIEVEMENT_DATA_FILE = "achieve";
    public const string ACHIEVEMENT_PROPERTY_DATA_DUMP_FILE = "achpro_dump";
    public const string ACHIEVEMENT_DATA_DUMP_FILE = "ach_dump";

    public const string FONT_RESOURCE_DEFAULT = "Fonts/fontLatin";
    public const string FONT_RESOURCE_JAPANESE = "Fonts/fontJapanese";
    public const string FONT_RESOURCE_KOREAN = "Fonts/fontKorean";

    /// <summary>Every file of the game's own is plain text.</summary>
    public const string ENCRYPTION_KEY = "";

    public static readonly Message MSG_GAME_DATA_CHANGED = new(MessageBusType.GameDataChanged);

    public bool printDebug = true;

    private readonly GameFonts fonts = new();
    private readonly AchievementFiles achievements = new();
    private readonly StoreCatalogue catalogue = new();
    private readonly string deviceID = string.Empty;
    private IAchievementService? achievementService;
    private bool isInitialized;
    private bool isGameDataLoaded;

    private string gameStateDataPath = string.Empty;
    private string userDataPath = string.Empty;

    public GameConfigModel GameConfigs { get; private set; } = new();

    public GameVersionModel VersionsData { get; private set; } = new();

    /// <summary>The catalogue; null until <see cref="LoadStoreDataFromLocal"/> ran.</summary>
    public StoreDataModel? StoreData => catalogue.StoreData;

    public GameDataModel GameData { get; private set; } = new();

    /// <summary>The current run; the start-up sequence makes a fresh one.</summary>
    public SessionDataModel SessionData { get; set; } = new();

    public byte[]? LocalizationData { get; private set; }

    /// <summary>The interface's key-to-text table; the start-up sequence loads <see cref="LocalizationData"/> into it.</summary>
    public Localization LocalizationTable { get; } = new();

    /// <summary>The font every label refers to; <see cref="SetupGameFont"/> points it at the language's face.</summary>
    public ReferenceFont ReferenceFont => fonts.Reference;

    public string DeviceID => deviceID;

    /// <summary>
    /// The achievement service, once it exists; without one the dumps are empty and definitions go nowhere. Each
    /// achievement it unlocks marks the menu's achievements tab.
    /// </summary>
    public IAchievementService? AchievementService
    {
        get => achievementService;
        set
        {
            if (ReferenceEquals(value, achievementService))
            {
                return;
            }

            if (achievementService is not null)
            {
                achievementService.OnAchievementUnlocked -= OnAchievementUnlocked;
            }

            achievementService = value;
            if (value is not null)
            {
                value.OnAchievementUnlocked += OnAchievementUnlocked;
            }
        }
    }

    public string RawPropertiesData => achievements.RawPropertiesData;

    public string RawAchievementData => achievements.RawAchievementData;

    public string UserDataPath => userDataPath;

    /// <summary>What the profile is started with: this manager keeps its file, and the configuration sets its life limits.</summary>
    public ProfileSettings MakeProfileSettings() => new()
    {
        Store = this,
        DeviceID = deviceID,
        MaxLifeGuestUser = GameConfigs.maxLifeGuestUser,
        MaxLifeLinkedUser = GameConfigs.maxLifeLinkedUser,
        AchievementService = AchievementService,
    };

    public string GameStateDataPath => gameStateDataPath;

    public void Initialize()
    {
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
        var bus = MessageBus.Instance;
        bus.Subscribe(MessageBusType.UserDataChanged, OnUserDataChanged);
        bus.Subscribe(MessageBusType.GameDataChanged, OnGameDataChanged);
        bus.Subscribe(MessageBusType.UserDataConflictSolved, OnUserDataConflictSolved);
    }

    public void LoadLocalGameData()
    {
        GameDataModel? data = null;
        if (FileUtilities.IsFileExist(gameStateDataPath, true))
        {
            data = PlayerFiles.ReadRecord<GameDataModel>(gameStateDataPath, "game-state");
        }
        else
        {
            Log("No local game data found, creating new one...");
        }

        data ??= new GameDataModel();
        data.lastPlaySongID ??= string.Empty;
        data.numStart++;
        GameData = data;
        isGameDataLoaded = true;
    }

    /// <summary>Writes "state"; ignored until the record was read, so an early save never replaces the player's file.</summary>
    public void SaveGameData()
    {
        if (!isGameDataLoaded)
        {
            return;
        }

        PlayerFiles.Write(GameJson.Serialize(GameData), gameStateDataPath, "game-state");
    }

    public void LoadLocalGameVersions()
    {
        var text = Platform.Current.Resources.LoadText(GAME_VERSION_DATA_FILE);
        VersionsData = (text is null ? null : FileUtilities.DeserializeObjectFromText<GameVersionModel>(text)) ?? new GameVersionModel();
    }

    public void LoadGameConfigDataFromLocal()
    {
        var text = Platform.Current.Resources.LoadText(GAME_CONFIG_FILE);
        GameConfigs = (text is null ? null : FileUtilities.DeserializeObjectFromText<GameConfigModel>(text)) ?? new GameConfigModel();
    }

    /// <summary>Loads the built-in catalogue, the player's songs after it; one that cannot be read keeps what was there.</summary>
    public void LoadStoreDataFromLocal() => catalogue.LoadBuiltIn(Platform.Current, VersionsData.store);

    /// <summary>
    /// One of the player's own songs, just kept, joins the catalogue in memory after the built-in songs, so the song
    /// list shows it with the others.
    /// </summary>
    public void AddUserSong(SongDataModel song) => catalogue.Add(song, VersionsData.store);

    public static bool ParseStoreData(string? text, StoreDataModel store) => StoreDataParser.Parse(text, store);

    public void RefreshLocalizationData(Action? onComplete = null, Action<string>? onError = null)
    {
        LocalizationData = Platform.Current.Resources.LoadBytes(LOCALIZATION_DATA_FILE);
        if (LocalizationData is null)
        {
            Platform.Log.Warning("Could not load localization data");
        }

        Helpers.Callback(onComplete);
    }

    /// <summary>Reads the stored copies of the achievement definitions, which win over the built-in ones.</summary>
    public void LoadLocalAchievementData() => achievements.LoadStoredDefinitions();

    public void RefreshAchievementData(Action? onComplete = null, Action<string>? onError = null)
    {
        achievements.HandDefinitions(AchievementService, Platform.Current.Resources);
        Helpers.Callback(onComplete);
    }

    /// <summary>
    /// Hands the profile's achievement progress to the service; both dumps are needed (each holds at least its header
    /// once written). False when there is nothing to restore.
    /// </summary>
    public bool RestoreAchievementDataFromProfile() => achievements.RestoreFromProfile(AchievementService, ProfileHelper.Instance);

    /// <summary>
    /// Reads "player" into the profile. A file that holds no profile is moved aside (never overwritten) and a new
    /// profile is started, with a warning naming where the old file went.
    /// </summary>
    public void LoadLocalUserData()
    {
        var profile = ProfileHelper.Instance;
        var text = PlayerFiles.Read(userDataPath, out var refusal);
        if (refusal is null && profile.DeserializeUserData(text))
        {
            return;
        }

        PlayerFiles.KeepAside(userDataPath, "player", refusal);
        profile.DeserializeUserData(null);
    }

    /// <summary>Writes "player" from the profile in memory; the flag is kept for callers and has no effect.</summary>
    public void SaveUserData(bool flag)
    {
        var profile = ProfileHelper.Instance;
        if (profile.RawUserData is null)
        {
            return;
        }

        profile.IncreaseDataVersion();
        PlayerFiles.Write(profile.SerializedUserData(), userDataPath, "player");
    }

    public void SaveAchievementValue()
    {
        if (AchievementService is { } service)
        {
            achievements.SaveDumps(service, ProfileHelper.Instance);
        }
    }

    public void StoreLastPlayLevel()
    {
        SessionData.lastLevel = SessionData.currentLevel;
        GameData.lastPlaySongID = SessionData.currentLevel?.songData?.storeID ?? string.Empty;
        MessageBus.Annouce(MSG_GAME_DATA_CHANGED);
    }

    /// <summary>Points the reference font at the face of the language's script; unknown languages change nothing.</summary>
    public void SetupGameFont(string? language) => fonts.Setup(language);

    protected internal override void Awake()
    {
        base.Awake();
        gameStateDataPath = WritablePath(GAME_STATE_DATA_FILE);
        userDataPath = WritablePath(USER_DATA_FILE);
        achievements.Locate(WritablePath);

        // A steady pace keeps the scroll even, and a screen that dims mid-song would cost the player the run.
        Platform.Current.Application.TargetFrameRate = 60;
        Platform.Current.Application.NeverSleep = true;
    }

    /// <summary>
    /// Going to the background and coming back both write the player and state files, each once: the profile's push
    /// takes the achievement dumps and writes "player". The desktop host reports a closing window as going to the
    /// background, so quitting keeps every life spent and diamond earned.
    /// </summary>
    protected internal override void OnApplicationPause(bool paused)
    {
        if (ProfileHelper.HasInstance && ProfileHelper.Instance.IsUserDataInitialized)
        {
            ProfileHelper.Instance.PushUserData(false);
        }

        SaveGameData();
    }

    private static string WritablePath(string name) => Platform.Current.WritableFolder + Path.DirectorySeparatorChar + name;

    private void Log(string text)
    {
        if (printDebug)
        {
            Platform.Log.Info(text);
        }
    }

    private void OnUserDataChanged(Message message) => SaveUserData(false);

    // The run record is replaced at start-up, so the mark goes on whichever is current.
    private void OnAchievementUnlocked(Achievement.AchievementModel achievement) => SessionData.needAttentionAchievement = true;

    private void OnGameDataChanged(Message message) => SaveGameData();

    private void OnUserDataConflictSolved(Message message) => achievements.RestoreChosenProfile(AchievementService, ProfileHelper.Instance);
}
