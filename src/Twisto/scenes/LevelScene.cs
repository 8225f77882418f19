using Twisto.Platform;

namespace Twisto.Scenes;

public static class LevelScene
{
    public static void Build()
    {
        new GameObject("Main Camera").AddComponent<Camera>();
    }
}
