using Twisto.Platform;
using Twisto.Scenes;

namespace Twisto.Tests.Window;

[Collection(WindowCollection.Name)]
public class SteadyFrameTests
{
    [Fact]
    public void Steady_frames_of_the_benchmark_scene_allocate_nothing()
    {
        using var host = TestHost.Create();
        host.Scene(BenchScene.Build);
        // The pointer rests over the panel, so hit testing and hover run every frame too.
        host.Keys.MoveMouse(new System.Numerics.Vector2(1000, 400));
        host.Run(240);
        Assert.Equal(0, Allocations.Least(() => host.Run(300)));
    }
}
