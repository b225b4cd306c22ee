using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>The scene list by build index, the app identifier and the addresses of the build.</summary>
public static class BuildSettings
{
    public const int SplashIndex = 0;
    public const int MainMenuIndex = 1;
    public const int ShopIndex = 2;
    public const int FirstLevelIndex = 3;

    public static string AppIdentifier { get; set; } = "com.siegeline.game";

    public static SceneList CreateSceneList()
    {
        var list = new SceneList();
        list.Add("Splash", SplashScene.Build);
        list.Add("MainMenu", MainMenuScene.Build);
        list.Add("Shop", ShopScene.Build);
        foreach (var level in LevelScene.Levels) list.Add(level.Name, level.Build);
        return list;
    }
}
