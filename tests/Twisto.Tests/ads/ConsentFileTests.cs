/*
 * Checks how the consent answer file in the data folder is read, replaced and dated. Two tests
 * plant something unusable under its name before the host starts and then run the splash until the
 * main menu is active; the third stores an answer and compares its date with the engine clock. The
 * ad layer is static and outlives a host, so each test resets it before creating the host and
 * again before deleting the folder.
 */
using System.Text.Json;
using Twisto.Menus;
using Twisto.Platform;
using Twisto.Platform.Ads;
using Twisto.Scenes;

namespace Twisto.Tests.Ads;

/// <summary>A stored consent answer that cannot be read is no answer: the form asks again and the game goes on.</summary>
public class ConsentFileTests
{
    /// <summary>
    /// The cases cover valid JSON with a root that is no object, text that does not parse (empty or
    /// cut off), and an object whose "consented" is a string or missing.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("[{\"consented\": true}]")]
    [InlineData("42")]
    [InlineData("\"consented\"")]
    [InlineData("null")]
    [InlineData("true")]
    [InlineData("")]
    [InlineData("{\"consented\": ")]
    [InlineData("{\"consented\": \"yes\"}")]
    [InlineData("{}")]
    public void An_unreadable_answer_is_asked_again_and_the_splash_reaches_the_menu(string stored)
    {
        AdsKit.ResetLayer();
        using var host = TestHost.Create(SceneCatalog.Build, persist: true);
        try
        {
            string path = Path.Combine(host.DataDir, ConsentInformation.FileName);
            File.WriteAllText(path, stored);

            host.Start(SceneCatalog.Splash);
            // The limit turns a splash that hangs into a failure, and the message gives the time
            // scale because a game left frozen would look the same.
            Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.MainMenu, 60 * 30),
                $"the splash stayed at {Time.timeScale} time scale");

            Assert.Contains(host.Log, l => l.StartsWith("consent: the stored answer could not be read", StringComparison.Ordinal));
            Assert.Contains("KX >> UMP:LoadingAndShowingForm", host.Log);
            // The form's answer replaced what was there.
            Assert.Equal(true, ConsentInformation.StoredAnswer);
            // The file is parsed again because the property above alone would not show that the
            // answer reached the disk.
            Assert.True(JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("consented").GetBoolean());
        }
        finally
        {
            AdsKit.ResetLayer();
            // A folder that cannot be deleted is left behind, so cleanup does not hide the test's
            // own result.
            try { Directory.Delete(host.DataDir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    public void A_special_entry_in_place_of_the_answer_is_never_opened_and_the_splash_reaches_the_menu(string kind)
    {
        // The pipe case needs the mkfifo command; elsewhere the test returns early and counts as
        // passed.
        if (!OperatingSystem.IsLinux()) return;
        AdsKit.ResetLayer();
        using var host = TestHost.Create(SceneCatalog.Build, persist: true);
        try
        {
            string path = Path.Combine(host.DataDir, ConsentInformation.FileName);
            if (kind == "folder") Directory.CreateDirectory(path);
            else System.Diagnostics.Process.Start("mkfifo", [path])!.WaitForExit(10_000);

            // Opening a pipe for reading would block this thread for good.
            host.Start(SceneCatalog.Splash);
            Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.MainMenu, 60 * 30));
            Assert.Contains(host.Log, l => l.StartsWith("consent: the stored answer could not be read", StringComparison.Ordinal));
        }
        finally
        {
            AdsKit.ResetLayer();
            try { Directory.Delete(host.DataDir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_answer_is_dated_by_the_engine_clock_which_a_replay_does_not_turn_back()
    {
        AdsKit.ResetLayer();
        using var host = TestHost.Create(persist: true);
        try
        {
            var clock = host.Engine.Clock;
            clock.StartedAt = new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc);
            // Sixty frames are one second, so with the three hours skipped next 07:08:09 becomes
            // 10:08:10.
            host.Run(60);
            clock.Skip(3 * 3600);
            var now = clock.Now;
            Assert.Equal(new DateTime(2031, 5, 6, 10, 8, 10, DateTimeKind.Utc), now, TimeSpan.FromMilliseconds(1));
            // Watching a replay puts the frame time back where its attempt began.
            new ReplayClock { unscaledTime = 0.25, fixedDeltaTime = 0.02f, timeScale = 1f }.Restore();
            // The frame time drops to 0.25 while Now stays put, so Now cannot be just the start
            // time plus the frame time.
            Assert.Equal(0.25, clock.UnscaledSeconds);
            Assert.Equal(now, clock.Now);

            ConsentInformation.Store(true);
            var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(host.DataDir, ConsentInformation.FileName))).RootElement;
            // No tolerance is given: the date must survive the trip through JSON at full
            // precision, and converting to UTC makes the written offset irrelevant.
            Assert.Equal(now, stored.GetProperty("at").GetDateTime().ToUniversalTime());
        }
        finally
        {
            AdsKit.ResetLayer();
            try { Directory.Delete(host.DataDir, true); } catch (IOException) { }
        }
    }
}
