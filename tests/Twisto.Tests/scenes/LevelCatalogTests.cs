using System.Numerics;
using Twisto.Level;
using Twisto.Platform;
using Twisto.Scenes;
using Twisto.Scenes.Level;

namespace Twisto.Tests.Scenes;

/// <summary>A level added to the catalog, and nowhere else, is offered everywhere and is won by the autopilot.</summary>
public class LevelCatalogTests
{
    /// <summary>A twenty-first level: a trailer delivery on the first delivery's yard, with a bay of its own.</summary>
    internal static LevelPlan Extra(int index) => new(index, LevelKind.Trailer, "Extra yard",
        "Drive the rig into the bay at the end of the yard.", 180, new(156, 537), 180)
    {
        Build = TrailerLevels.Builder(new TrailerLayout(new(-10, 0, -20), 0, 12, new(8, 0, 30), 0, 4.4f, $"Level{index + 1}", TrailerStyle.Box,
            Via: new[] { new Vector3(-10, 0, 5), new Vector3(8, 0, 14) })),
        Theme = LevelWorld.Theme.Yard,
        Tour = new CameraPlacement(new(158f, 7.1f, 585f), new(8.458f, 182.133f, 0f)),
        Setup = (gm, level, truck) =>
        {
            LevelOps.Camera(gm, 22.5f, 4.5f);
            LevelSetup.Truck(gm, level, truck);
            LevelOps.Target(gm, gm.CurrnetTruck);
            LevelSetup.Trailer(gm, level);
            LevelSetup.Release(gm);
        },
    };

    /// <summary>Runs on a thread of its own, where no game runs.</summary>
    internal static T OutsideAnyGame<T>(Func<T> read)
    {
        T result = default!;
        var t = new Thread(() => result = read());
        t.Start();
        Assert.True(t.Join(TimeSpan.FromMinutes(1)), "the read outside any game did not end");
        return result;
    }

    [Fact]
    public void An_added_level_is_counted_by_the_menu_the_command_line_and_the_save_of_its_own_game_only()
    {
        int index = LevelCatalog.Count;
        string[] args = { "--level", index.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        using var other = TestHost.Create();
        using var game = TestHost.Create();
        Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        using (LevelCatalog.Register(Extra(index)))
        {
            Assert.Equal(index + 1, MainMenuScene.LevelCount);
            Assert.Equal(index, CommandLine.Parse(args).Level);
            // Next after the added level is the one past the last, read as level 0.
            Assert.Equal(index + 1, LevelNumber.PastLast);
            Assert.Equal(0, LevelNumber.Wrap(index + 1));
            Assert.Equal(index, LevelNumber.Wrap(index));
            // The other game in the process, and code outside any game, keep the shipped levels.
            other.Engine.Within(() =>
            {
                Assert.Equal(index, LevelCatalog.Count);
                Assert.Null(LevelCatalog.At(index));
                Assert.Equal(0, LevelNumber.Wrap(index));
                Assert.Throws<UsageException>(() => CommandLine.Parse(args));
            });
            Assert.Equal(index, OutsideAnyGame(() => LevelCatalog.Count));
        }
        Assert.Equal(index, LevelCatalog.Count);
        Assert.Throws<ArgumentException>(() => LevelCatalog.Register(Extra(index + 1)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_autopilot_wins_an_added_level(int truck)
    {
        int index = LevelCatalog.Count;
        using var host = TestHost.Create(SceneCatalog.Build);
        using var extra = LevelCatalog.Register(Extra(index));
        GameStartup.WireGame();
        LevelAutoplay.Requested = true;
        PlayerPrefs.SetInt("TotalScore", 1000);
        PlayerPrefs.SetInt("LevelUnloedd", index);
        PlayerPrefs.SetInt("LevelNum", index);
        PlayerPrefs.SetInt("CurrnetTruck", truck);
        host.Start(SceneCatalog.Level);
        host.Run(2);
        Assert.True(GameManager.inst!.Levels[index]!.activeSelf, "the added level is the one on");
        for (int f = 0; f < 60 * 180 && LevelAutoplay.Completed is null; f++) host.Step();
        Assert.True(LevelAutoplay.Completed, LevelAutoplay.ResultLine);
        Assert.StartsWith($"autoplay: level {index} truck {truck}: completed", LevelAutoplay.ResultLine);
    }
}
