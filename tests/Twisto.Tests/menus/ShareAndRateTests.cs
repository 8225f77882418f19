/*
 * Tests the menu's share and rate buttons and the settings check for store addresses without
 * leaving the process. Sharing is observed through the bridge's list of recorded calls, or made to
 * fail with a bridge that throws; rating is observed through a launcher that only notes what it
 * was asked to start. The button tests go through the Menu helper, which starts the main menu and
 * hands back the host, and they swap in a bridge, launcher or settings afterwards. The last test
 * needs no scene and calls the settings check directly.
 */
using Twisto.Menus;
using Twisto.Platform;
using Twisto.Scenes;

namespace Twisto.Tests.Menus;

/// <summary>Records what would have been started instead of starting it.</summary>
internal sealed class RecordingLauncher : IProcessLauncher
{
    public readonly List<(string Program, string[] Args)> Started = new();
    /// <summary>
    /// Copies the arguments, so the record stays as it was even if the caller reuses its list.
    /// </summary>
    public void Start(string fileName, IReadOnlyList<string> arguments) => Started.Add((fileName, arguments.ToArray()));
}

/// <summary>A bridge whose Android side is missing: every call fails, as it would off Android.</summary>
internal sealed class BrokenBridge : IAndroidBridge
{
    public JavaObject NewObject(string className, params object?[] args) => throw new InvalidOperationException("no Android");
    public object? GetStatic(string className, string field) => throw new InvalidOperationException("no Android");
    public object? Call(JavaObject target, string method, params object?[] args) => throw new InvalidOperationException("no Android");
    public object? CallStatic(string className, string method, params object?[] args) => throw new InvalidOperationException("no Android");
}

public class ShareAndRateTests
{
    /// <summary>
    /// The address used when no settings are loaded. The share test relies on that default, while
    /// the rate test passes it in as an ordinary value.
    /// </summary>
    private const string Link = "https://play.google.com/store/apps/details?id=com.twisto.truckparking";

    /// <summary>
    /// The caller owns the returned host and must dispose it. The bridge is read only after the
    /// menu has started, and the cast throws if a different kind is current.
    /// </summary>
    private static TestHost Menu(out DesktopAndroidBridge bridge)
    {
        var host = MenuKit.Game();
        host.Start(SceneCatalog.MainMenu);
        host.Run(1);
        bridge = (DesktopAndroidBridge)AndroidBridge.Current;
        return host;
    }

    [Fact]
    public void Share_sends_the_message_once_and_ignores_presses_until_focus_returns()
    {
        using var host = Menu(out var bridge);
        var share = GameObject.FindObjectOfType<ShareBtn>()!;

        host.Click("ShareButton");
        // This press falls while the first share is still in progress and must add nothing, so the
        // list below holds the 11 calls of one share and not 22.
        host.Click("ShareButton");

        Assert.Equal(new[]
        {
            "new android.content.Intent()",
            "get android.content.Intent.ACTION_SEND",
            "android.content.Intent.setAction(\"android.intent.action.SEND\")",
            "android.content.Intent.setType(\"text/plain\")",
            "get android.content.Intent.EXTRA_SUBJECT",
            "android.content.Intent.putExtra(\"android.intent.extra.SUBJECT\", \"Play TWISTO on your phone\")",
            "get android.content.Intent.EXTRA_TEXT",
            $"android.content.Intent.putExtra(\"android.intent.extra.TEXT\", \"Get TWISTO game from this link: {Link}\")",
            "static android.content.Intent.createChooser(android.content.Intent, \"Share your high score\")",
            $"get {AndroidBridge.PlayerClass}.currentActivity",
            "android.app.Activity.startActivity(android.content.Intent)",
        }, bridge.Calls);
        Assert.Equal("Get TWISTO game from this link: " + Link, Clipboard.LastText);
        Assert.Equal(DesktopAndroidBridge.SharedNotice, MenuKit.Find(ScreenNotice.ObjectName).GetComponentInChildren<Text>()!.text);
        Assert.True(share.isProcessing);

        // The notice stands in for the share sheet; when it goes, focus comes back and sharing is open again.
        host.RunSeconds(2.6f);
        Assert.Null(GameObject.Find(ScreenNotice.ObjectName));
        Assert.True(share.isFocus);
        Assert.False(share.isProcessing);
        host.Click("ShareButton");
        // Two accepted shares of 11 calls each; the ignored press left no trace.
        Assert.Equal(22, bridge.Calls.Count);
    }

    [Fact]
    public void Share_ends_at_once_when_the_game_still_has_focus_and_a_failed_share_leaves_the_button_usable()
    {
        using var host = Menu(out var bridge);
        // Makes the share keep focus in the game, so no return of focus will come to end it. The
        // component has to finish because it already has focus.
        bridge.TakesFocus = false;
        var share = GameObject.FindObjectOfType<ShareBtn>()!;
        // Tells the components that the game has focus before the click; the share's early end
        // depends on that.
        Engine.Current.NotifyFocus(true);
        host.Run(1);

        host.Click("ShareButton");
        // Still in progress after the two frames that Click runs, and over one frame later.
        Assert.True(share.isProcessing);
        host.Run(1);
        Assert.False(share.isProcessing);

        AndroidBridge.Current = new BrokenBridge();
        host.Click("ShareButton");
        // A throwing bridge must also clear the in-progress state, or later presses would be
        // ignored.
        Assert.False(share.isProcessing);
        Assert.Contains(host.Log, l => l.StartsWith("Share failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Accepted rows are absolute https addresses, with or without a query. The refused ones cover
    /// other schemes, a user name and password in the address, a space, a line break, text that
    /// looks like a command option, and an empty string.
    /// </summary>
    [Theory]
    [InlineData(Link, true)]
    [InlineData("https://example.org/twisto?ref=menu&x=1", true)]
    [InlineData("http://play.google.com/store/apps/details?id=x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://user:pw@example.org/", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--help", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Rate_opens_only_https_addresses_with_the_address_as_one_argument_and_no_shell(string address, bool opens)
    {
        var launcher = new RecordingLauncher();
        // The launcher and the settings are this game's; they end with it.
        using var host = Menu(out _);
        SystemBrowser.Launcher = launcher;
        // Loaded after Menu, because MenuKit.Game clears the settings. Serializing the address
        // turns it into a proper JSON string, so the row with a line break still gives valid JSON.
        // Loading accepts a bad address; the refusal is expected at the click.
        GameSettings.LoadText($$"""{ "store": { "listingUrl": {{System.Text.Json.JsonSerializer.Serialize(address)}} } }""");
        host.Click("RateButton");

        if (opens)
        {
            var (program, args) = Assert.Single(launcher.Started);
            // The address is compared in the form Uri normalizes it to, and as the last argument,
            // since other platforms may put arguments of their own before it.
            Assert.Equal(new Uri(address).AbsoluteUri, args[^1]);
            if (OperatingSystem.IsLinux()) Assert.Equal(("xdg-open", 1), (program, args.Length));
            Assert.NotNull(GameObject.Find(ScreenNotice.ObjectName));
        }
        else
        {
            Assert.Empty(launcher.Started);
            Assert.Null(GameObject.Find(ScreenNotice.ObjectName));
            Assert.Contains(host.Log, l => l.StartsWith("Open address refused", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("""{ "store": { "listingUrl": "http://example.org/" } }""", "store.listingUrl")]
    [InlineData("""{ "store": { "shareLink": "ftp://example.org/" } }""", "store.shareLink")]
    [InlineData("""{ "store": { "shareLink": 12 } }""", "store.shareLink")]
    [InlineData("""{ "store": { "listingUrl": "https://example.org/", "shareLink": "https://example.org/s" } }""", null)]
    [InlineData("""{ }""", null)]
    public void A_store_address_that_is_not_https_stops_the_start_naming_its_field(string json, string? badField)
    {
        try
        {
            GameSettings.LoadText(json);
            // Record.Exception returns what was thrown, or null if nothing was, so valid and
            // invalid settings go through the same lines. The number 12 must be blamed on
            // store.shareLink just as a wrong scheme is.
            var e = Record.Exception(GameStartup.ValidateSettings);
            if (badField is null) Assert.Null(e);
            else Assert.Equal(badField, Assert.IsType<SettingsException>(e).Field);
        }
        finally
        {
            // The settings are static and no host is created here to reset them, so they are
            // cleared even when an assertion fails.
            GameSettings.Clear();
        }
    }
}
