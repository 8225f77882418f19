/*
 * Steps an otherwise empty scene three frames and checks the frame counter and the lookup by name.
 */
using Twisto.Platform;

namespace Twisto.Tests.Platform;

public class SmokeTests
{
    [Fact]
    public void An_empty_fixture_scene_runs_frames()
    {
        using var host = TestHost.Create();
        host.Scene(() => new GameObject("a"));
        host.Run(3);
        Assert.Equal(3, Time.frameCount);
        Assert.NotNull(GameObject.Find("a"));
    }
}
