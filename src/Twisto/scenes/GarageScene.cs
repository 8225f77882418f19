using Twisto.Platform;

namespace Twisto.Scenes;

/// <summary>Builds the Garage scene.</summary>
public static class GarageScene
{
    public static void Build()
    {
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>();
    }
}
