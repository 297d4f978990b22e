namespace ProjectConstants;

/// <summary>The scene names the scene stack knows, by scene value.</summary>
public static class SceneNames
{
    public const string INVALID_SCENE = "InvalidScene";

    /// <summary>Index = scene value. A value without a scene holds <see cref="INVALID_SCENE"/>.</summary>
    public static readonly string[] ScenesNameArray = BuildNames();

    /// <summary>The name of a scene from 1 to 29; every other value, the stack's own root scene included, is <see cref="INVALID_SCENE"/>.</summary>
    public static string GetSceneName(Scenes scene)
    {
        var index = (int)scene;
        return index >= 1 && index < (int)Scenes.END ? ScenesNameArray[index] : INVALID_SCENE;
    }

    private static string[] BuildNames()
    {
        var names = new string[(int)Scenes.END];
        Array.Fill(names, INVALID_SCENE);
        foreach (var scene in Enum.GetValues<Scenes>())
        {
            if (scene != Scenes.END)
            {
                names[(int)scene] = scene.ToString();
            }
        }

        return names;
    }
}

public static class ExtentionHelpers
{
    public static string GetName(this Scenes scene) => SceneNames.GetSceneName(scene);
}
