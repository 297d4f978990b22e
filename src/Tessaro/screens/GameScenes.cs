using System.Text.Json;
using Ovra.Utils;
using ProjectConstants;

namespace Ovra.Tessaro;

/// <summary>Every scene the game can open, registered with its stack by name, and the stack's look.</summary>
public static class GameScenes
{
    private const int MaxDataBytes = 64 * 1024;

    private static readonly (SceneKey Scene, bool Popup, Func<Runtime, GameSceneContext, SceneObject> Build)[] Table =
    [
        (Scenes.MainGame, false, static (rt, c) => MainGameScene.Build(rt, c.Texts, MainGameServices.OfGame(c.Services))),
        (Scenes.MessageBoxPopup, true, static (rt, c) => MessageBoxScene.Build(rt, c.Texts)),
        (Scenes.ResultUI, false, static (rt, c) => ResultScene.Build(rt, c.Texts, ResultServices.OfGame(c.Services), c.Services.ScreenAdverts)),
        (Scenes.SongList, false, static (rt, c) => SongListSceneController.Build(rt, c.Texts, c.Analytics, c.Services.AchievementProgress, c.Services.ScreenAdverts, c.Services.BestRuns, c.Services.SongAdds)),
        (Scenes.SongUnlockedPopup, true, static (rt, c) => UnlockSongPopupController.Build(rt, c.Texts, c.Analytics, c.Services.AchievementProgress)),
        (Scenes.MainMenu, false, static (rt, c) => MainMenuScene.Build(rt, c.Texts, c.Services)),
        (Scenes.LivesPopup, true, static (rt, c) => LivesPopupScene.Build(rt, c.Texts, c.Services)),
        (Scenes.IAP, true, static (rt, c) => DiamondPopupScene.Build(rt, c.Texts, c.Services)),
        (Scenes.ContinuePopup, true, static (rt, c) => ContinuePopupScene.Build(rt, c.Texts, c.Services)),
        (Scenes.AdsPopup, true, static (rt, c) => AdsPopupScene.Build(rt, c.Texts, c.Services)),
        (new SceneKey(HouseAdvertScene.SCENE), true, static (rt, c) => HouseAdvertScene.Build(rt, c.Texts)),
        (Scenes.HomeUI, false, static (rt, c) => HomeSceneController.Build(rt, c.Texts, c.Services)),
        (Scenes.DailyRewardPopUp, true, static (rt, c) => DailyRewardPopUp.Build(rt, c.Texts, c.Services)),
        (Scenes.SplashScreen, false, static (rt, c) => SplashScreenController.Build(rt, c.Texts)),
        (Scenes.ChooseLanguagePopUp, true, static (rt, c) => ChooseLanguagePopUp.Build(rt, c.Texts, c.Services)),
        (Scenes.RatePopUp, true, static (rt, c) => RatePopupScene.Build(rt, c.Texts, c.Services)),
        (Scenes.AchievementListUI, false, static (rt, c) => AchievementListSceneController.Build(rt, c.Texts, c.Services)),
        (Scenes.SettingUI, false, static (rt, c) => SettingSceneController.Build(rt, c.Texts, c.Services)),
        (new SceneKey(PracticePopupScene.SCENE), true, static (rt, c) => PracticePopupScene.Build(rt, c.Texts, c.Services)),
    ];

    /// <summary>"Loading" is no scene of its own but the stack's loading cover; it can be asked for by name too.</summary>
    public static readonly string LoadingCover = Scenes.Loading.GetName();

    /// <summary>The names of the scenes that are built, in the order they were added, and the loading cover.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Array.ConvertAll(Table, static e => e.Scene.Name), LoadingCover];

    public static void Register(TessaroSceneManager stack, Localization? texts) => Register(stack, texts, ScreenServices.None);

    /// <param name="analytics">Where the screens report what the player does; null reports nothing.</param>
    public static void Register(TessaroSceneManager stack, Localization? texts, AnalyticsHelper? analytics) =>
        Register(stack, texts, new ScreenServices { Analytics = analytics });

    /// <param name="services">What the scenes reach beyond the game's managers: analytics, adverts.</param>
    public static void Register(TessaroSceneManager stack, Localization? texts, ScreenServices services)
    {
        ArgumentNullException.ThrowIfNull(stack);
        var theme = UiTheme.Standard;
        stack.ShieldColor = theme.Shield;
        stack.Loading.Color = theme.Ink;
        stack.Loading.Content = new LoadingDotsView(stack.Runtime);
        if (services.SongAdds is { } adds)
        {
            // Set, not added to: registering again with the same services shows each outcome still once.
            adds.Show = add => AddSongOutcomes.Show(stack, add);
        }

        var context = new GameSceneContext(texts, services);
        foreach (var (scene, _, build) in Table)
        {
            stack.Register(scene.Name, rt => build(rt, context));
        }
    }

    public static bool IsMenu(string name) => name == Scenes.MainMenu.GetName();

    public static bool IsPopup(string name) => Array.Exists(Table, e => e.Popup && e.Scene.Name == name);

    /// <summary>
    /// Reads a scene's data from JSON, as the command line gives it. Only the message dialog takes any: an object
    /// with "message", "messageYes" and "messageNo" texts. No JSON is no data.
    /// </summary>
    public static bool TryReadData(string scene, string? json, out object? data, out string error)
    {
        data = null;
        error = string.Empty;
        if (json is null)
        {
            return true;
        }

        if (scene != Scenes.MessageBoxPopup.GetName())
        {
            error = scene + " takes no data";
            return false;
        }

        if (json.Length > MaxDataBytes)
        {
            error = "the data is longer than " + MaxDataBytes + " characters";
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the data must be a JSON object";
                return false;
            }

            var model = new MessageBoxDataModel();
            foreach (var field in document.RootElement.EnumerateObject())
            {
                if (field.Value.ValueKind != JsonValueKind.String)
                {
                    error = "\"" + field.Name + "\" must be a text";
                    return false;
                }

                var text = field.Value.GetString()!;
                switch (field.Name)
                {
                    case "message":
                        model.message = text;
                        break;
                    case "messageYes":
                        model.messageYes = text;
                        break;
                    case "messageNo":
                        model.messageNo = text;
                        break;
                    default:
                        error = "unknown field \"" + field.Name + "\" (message, messageYes, messageNo)";
                        return false;
                }
            }

            data = model;
            return true;
        }
        catch (JsonException e)
        {
            error = "not JSON: " + e.Message;
            return false;
        }
    }
}

/// <summary>What every scene is built with: the interface texts and what it reaches beyond the game's managers.</summary>
public sealed record GameSceneContext(Localization? Texts, ScreenServices Services)
{
    public AnalyticsHelper? Analytics => Services.Analytics;
}

/// <summary>A scene of the table by name: one of <see cref="Scenes"/>, or one the game's navigation never opens by value.</summary>
public readonly record struct SceneKey(string Name)
{
    public static implicit operator SceneKey(Scenes scene) => new(scene.GetName());

    public static SceneKey FromScenes(Scenes scene) => scene;
}
