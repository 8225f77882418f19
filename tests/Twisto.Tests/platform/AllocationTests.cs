/*
 * Checks that a running scene allocates no memory once it has settled. The test fills a scene with
 * 200 Busy components and a canvas of 20 buttons, and runs 120 frames so that one-off allocations
 * are over. It then requires zero bytes over 300 more frames, so anything added to Busy must not
 * allocate per frame either.
 */
using System.Collections;
using System.Numerics;
using Twisto.Platform;
using Twisto.Scenes;

namespace Twisto.Tests.Platform;

/// <summary>A busy component: moves, waits in a routine, reads input.</summary>
public sealed class Busy : MonoBehaviour
{
    /// <summary>
    /// One object serves every instance: Loop yields it on each pass, and a new one per wait would
    /// itself allocate in the measured frames.
    /// </summary>
    private static readonly WaitForSeconds Wait = new(0.1f);
    public int Ticks;

    protected internal override void Start() => StartCoroutine(Loop());

    protected internal override void Update()
    {
        transform.localPosition += new Vector3(0, 0, Time.deltaTime);
        if (Input.GetKey(Key.W)) Ticks++;
    }

    private IEnumerator Loop()
    {
        while (true)
        {
            yield return Wait;
            Ticks++;
        }
    }
}

public class AllocationTests
{
    [Fact]
    public void Steady_frames_of_the_core_loop_allocate_nothing()
    {
        using var host = TestHost.Create();
        host.Scene(() =>
        {
            for (int i = 0; i < 200; i++) new GameObject("b" + i).AddComponent<Busy>();
            var canvas = Ui.Canvas();
            var panel = Ui.Panel("Panel", canvas.transform);
            for (int i = 0; i < 20; i++) Ui.Button("B" + i, panel.transform, "Button", () => { }).At(0, 0, 10 + i * 50, 10, 40, 40);
        });
        host.Keys.MoveMouse(new Vector2(300, 300));
        host.Run(120); // warm up: starts, first routine waits, lists at their size
        long allocated = Allocations.Least(() => host.Run(300));
        Assert.True(allocated == 0, $"300 frames allocated {allocated} bytes");
    }
}
