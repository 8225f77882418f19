using Twisto.Platform;

namespace Twisto.Scenes;

/// <summary>The scenes of the build, by build index.</summary>
public static class SceneCatalog
{
    public const int Splash = 0;
    public const int MainMenu = 1;
    public const int Garage = 2;
    public const int Level = 3;

    public static IReadOnlyList<SceneDefinition> Build { get; } = new[]
    {
        new SceneDefinition("Splash", SplashScene.Build),
        new SceneDefinition("MainMenu", MainMenuScene.Build),
        new SceneDefinition("Garage", GarageScene.Build),
        new SceneDefinition("Level", LevelScene.Build),
    };
}
