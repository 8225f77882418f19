using Twisto.Platform;

namespace Twisto.Scenes;

/// <summary>Builds the MainMenu scene.</summary>
public static class MainMenuScene
{
    public static void Build()
    {
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>();
    }
}
