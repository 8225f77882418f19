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
        new SceneDefinition("Splash", InDaylight(SplashScene.Build)),
        new SceneDefinition("MainMenu", InDaylight(MainMenuScene.Build)),
        new SceneDefinition("Garage", InDaylight(GarageScene.Build)),
        new SceneDefinition("Level", InDaylight(LevelScene.Build)),
    };

    // Light and fog are global: a scene that changes them (a level at night) must not leave them to the next.
    private static Action InDaylight(Action build) => () =>
    {
        RenderSettings.DefaultLight();
        build();
    };
}
