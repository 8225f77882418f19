/*
 * Takes a window through a full round of preferences: it opens at the size in a seeded file,
 * follows a change made while running, and leaves the new size on disk. A temporary data directory
 * keeps this apart from other settings.
 */
using Twisto.Platform;
using Twisto.Platform.Window;

namespace Twisto.Tests.Window;

using Prefs = Twisto.Platform.Prefs;

[Collection(WindowCollection.Name)]
public class WindowPreferencesTests
{
    [WindowFact]
    public void The_window_opens_at_the_remembered_size_follows_a_new_one_at_once_and_remembers_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "twisto-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Written before the host is created, so that the size is there to be read when the
            // window opens.
            File.WriteAllText(Path.Combine(dir, Prefs.FileName), """{ "display": { "width": 960, "height": 540, "frameCap": 0, "vSync": false } }""");
            var options = new HostOptions { LogToConsole = false, Input = new ScriptedInput(), LogToFile = false, DataDir = dir };
            using (var host = new WindowHost(options, new WindowOptions { UsePreferences = true, FrameCap = false }))
            {
                host.Run(3);
                Assert.Equal((960, 540), (Screen.width, Screen.height));
                Prefs.Update(p => p with { Display = p.Display with { Width = 1024, Height = 600 } });
                host.Run(3);
                Assert.Equal((1024, 600), (Screen.width, Screen.height));
            }
            // Read after the using block, so anything saved while closing is included.
            var saved = Prefs.Parse(File.ReadAllText(Path.Combine(dir, Prefs.FileName)));
            Assert.Equal((1024, 600, WindowMode.Windowed), (saved.Display.Width, saved.Display.Height, saved.Display.Mode));
            // The seeded file held no X, so a value here must have been stored during the run.
            Assert.NotNull(saved.Display.X);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
