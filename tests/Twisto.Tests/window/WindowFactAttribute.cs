using Twisto.Platform.Window;

namespace Twisto.Tests.Window;

/// <summary>A test that needs a display: skipped with a message when there is none (CI runs it under Xvfb).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.DisplayAvailable()) Skip = "no display: run the tests under xvfb-run";
    }
}
