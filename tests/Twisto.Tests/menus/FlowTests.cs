/*
 * Plays one whole session through the user interface, from the splash to the level scene, to prove
 * that the choices made on each screen survive the scene changes. The steps form one chain that
 * Run plays in order, each relying on the scene the previous one left. Waits cover the panels
 * coming in, and the until-steps put a limit on each scene change.
 */
using Twisto.Platform;
using Twisto.Scenes;

namespace Twisto.Tests.Menus;

public class FlowTests
{
    [Fact]
    public void A_player_clicks_from_the_splash_through_menu_levels_and_garage_into_level_3_with_a_bought_truck()
    {
        using var host = MenuKit.Game();
        new Steps(host)
            .AddStep("a player with level 3 open and 1500 coins starts the game", () =>
            {
                // Levels count from 0 but tiles from 1: a stored 3 opens the tile Level4, which
                // then stores LevelNum 3. The 1500 coins are exactly the price of truck 1, so
                // buying it leaves 0.
                PlayerPrefs.SetInt("LevelUnloedd", 3);
                PlayerPrefs.SetInt("TotalScore", 1500);
                host.Start(SceneCatalog.Splash);
            })
            .AddUntilStep("until the splash gives way to the menu", () => MenuKit.BuildIndex == SceneCatalog.MainMenu, maxSeconds: 9)
            .AddStep("click Play", () => host.Click("PlayButton"))
            .AddWait("let the mode selection come in", 2.6f)
            .AddStep("click Career", () => host.Click("CareerButton"))
            .AddWait("let the level selection come in", 2.6f)
            .AddStep("click the fourth level", () => host.Click("Level4"))
            .AddAssert("level 3 is chosen", () => Assert.Equal(3, PlayerPrefs.GetInt("LevelNum")))
            .AddUntilStep("until the garage opens", () => MenuKit.BuildIndex == SceneCatalog.Garage, maxSeconds: 5)
            .AddFrames("one frame in the garage", 1)
            .AddStep("click Next", () => host.Click("NextButton"))
            .AddAssert("truck 1 is chosen", () => Assert.Equal(1, PlayerPrefs.GetInt("CurrnetTruck")))
            .AddStep("click Buy", () => host.Click("BuyButton"))
            .AddAssert("the truck took every coin", () => Assert.Equal(0, PlayerPrefs.GetInt("TotalScore")))
            .AddStep("click Start", () => host.Click("StartButton"))
            .AddUntilStep("until the level scene opens", () => MenuKit.BuildIndex == SceneCatalog.Level, maxSeconds: 4)
            .AddAssert("level 3 with truck 1, bought for good", () =>
            {
                Assert.Equal(3, PlayerPrefs.GetInt("LevelNum"));
                Assert.Equal(1, PlayerPrefs.GetInt("CurrnetTruck"));
                // Ownership is stored under the truck's own name, with 1 for bought.
                Assert.Equal(1, PlayerPrefs.GetInt(GarageScene.Trucks[1].Name));
            })
            .Run();
    }
}
