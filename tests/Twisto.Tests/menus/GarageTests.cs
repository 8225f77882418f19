/*
 * Exercises the truck garage: stepping through the trucks, buying, earning coins and leaving for
 * the menu. Most tests open the scene through a helper that stores the coins first, then click
 * buttons by name and compare what is on screen with the stored preferences. The garage is
 * reopened in several places to separate what lasts, such as a purchase, from what starts afresh,
 * such as the truck shown. A static flag on TruckSelction carries the wish to see the level
 * selection across to the menu, and a garage start clears it.
 */
using Twisto.Menus;
using Twisto.Platform;
using Twisto.Scenes;

namespace Twisto.Tests.Menus;

public class GarageTests
{
    /// <summary>
    /// Looked up afresh on each use, because reopening the scene builds a new garage and a kept
    /// reference would point at the old one.
    /// </summary>
    private static TruckSelction Garage => GameObject.FindObjectOfType<TruckSelction>()!;

    /// <summary>
    /// Coins have to be stored before the scene starts. With 0 the key is left unwritten, so the
    /// garage sees a player without a score. The caller owns the host and must dispose it.
    /// </summary>
    private static TestHost OpenGarage(int coins = 0)
    {
        var host = MenuKit.Game();
        if (coins != 0) PlayerPrefs.SetInt("TotalScore", coins);
        host.Start(SceneCatalog.Garage);
        host.Run(1);
        return host;
    }

    /// <summary>
    /// Returns the index of the active child under the garage, or -1 when none is active. It also
    /// fails the test when two are active: with children 1 and 3 on, shown is already 1 when the
    /// loop reaches 3, so the check against -1 breaks.
    /// </summary>
    private static int ShownTruck()
    {
        var holder = Garage.transform;
        int shown = -1;
        for (int i = 0; i < holder.childCount; i++)
        {
            if (!holder.GetChild(i).gameObject.activeSelf) continue;
            Assert.Equal(-1, shown);
            shown = i;
        }
        return shown;
    }

    /// <summary>
    /// Gives the first lit indicator, or -1 when none is lit; unlike ShownTruck it does not notice
    /// a second one.
    /// </summary>
    private static int LitIndicator() => Array.FindIndex(Garage.ProgressPannel, p => p!.activeSelf);

    [Fact]
    public void Stepping_through_the_trucks_stops_at_both_ends_and_stores_every_truck_shown()
    {
        using var host = OpenGarage();
        var steps = new Steps(host)
            .AddAssert("the garage opens on truck 0 of five", () =>
            {
                // The holder has one child more than there are trucks. Child 5 is not a truck, and
                // stepping must not reach it, which the last-truck check confirms.
                Assert.Equal(6, Garage.transform.childCount);
                Assert.Equal(5, GarageScene.Trucks.Select(t => t.Name).Distinct().Count());
                // The -1 default shows that truck 0 was really stored when the garage opened and
                // is not just a missing key.
                Assert.Equal((0, 0, 0), (ShownTruck(), LitIndicator(), PlayerPrefs.GetInt("CurrnetTruck", -1)));
                Assert.False(MenuKit.ButtonOf("PreviousButton").interactable);
                Assert.True(MenuKit.Find("StartButton").activeSelf);
                // GameObject.Find sees active objects only, so null here means hidden, not
                // necessarily absent.
                Assert.Null(GameObject.Find("BuyButton"));
            });
        for (int i = 1; i <= 4; i++)
        {
            // A for loop shares one i among its lambdas, so steps played after the loop would all
            // read 5; the copy gives each step its own number.
            int truck = i;
            steps.AddStep($"click Next to truck {truck}", () => host.Click("NextButton"))
                // Locked trucks are stored too; only the Start button is withheld.
                .AddAssert($"truck {truck} is shown, lit, stored and priced", () =>
                {
                    Assert.Equal((truck, truck, truck), (ShownTruck(), LitIndicator(), PlayerPrefs.GetInt("CurrnetTruck")));
                    Assert.True(MenuKit.Find($"Price{truck}").activeSelf);
                    Assert.Null(GameObject.Find("StartButton"));
                });
        }
        steps.AddAssert("Next stops at the last truck", () =>
            {
                Assert.False(MenuKit.ButtonOf("NextButton").interactable);
                Assert.True(MenuKit.ButtonOf("PreviousButton").interactable);
                Assert.False(Garage.transform.GetChild(5).gameObject.activeSelf);
            })
            .AddStep("click Previous", () => host.Click("PreviousButton"))
            .AddAssert("truck 3 is shown and stored", () =>
            {
                Assert.Equal((3, 3), (ShownTruck(), PlayerPrefs.GetInt("CurrnetTruck")));
                Assert.Null(GameObject.Find("Price4"));
            })
            .Run();
    }

    [Fact]
    public void Coming_back_to_the_garage_starts_again_at_truck_0()
    {
        using var host = OpenGarage();
        new Steps(host)
            .AddStep("click Next twice", () =>
            {
                // Moves the stored truck to 2, so the 0 expected after reopening must be written
                // by the garage start.
                host.Click("NextButton");
                host.Click("NextButton");
            })
            .AddAssert("truck 2 is stored", () => Assert.Equal(2, PlayerPrefs.GetInt("CurrnetTruck")))
            .AddStep("open the garage again", () => host.Start(SceneCatalog.Garage))
            .AddFrames("one frame", 1)
            .AddAssert("truck 0 is shown and stored", () => Assert.Equal((0, 0), (ShownTruck(), PlayerPrefs.GetInt("CurrnetTruck"))))
            .Run();
    }

    /// <summary>
    /// The rows sit around the price of 1500: one coin short, exactly enough, and plenty, which
    /// leaves 7500.
    /// </summary>
    [Theory]
    [InlineData(1499, false)]
    [InlineData(1500, true)]
    [InlineData(9000, true)]
    public void Buy_is_pressable_only_with_enough_coins_and_a_purchase_lasts(int coins, bool canBuy)
    {
        using var host = OpenGarage(coins);
        var steps = new Steps(host)
            .AddStep("click Next to truck 1", () => host.Click("NextButton"))
            .AddAssert($"Buy for 1500 is {(canBuy ? "pressable" : "not pressable")} with {coins} coins", () =>
            {
                Assert.Equal(1500, GarageScene.Trucks[1].Price);
                Assert.Equal(canBuy, MenuKit.ButtonOf("BuyButton").interactable);
            });
        // The row that cannot pay ends with the button check, since there is no purchase to
        // follow.
        if (canBuy)
        {
            steps.AddStep("click Buy", () => host.Click("BuyButton"))
                .AddAssert("the coins are paid, the truck is owned and Start replaces Buy and the price", () =>
                {
                    Assert.Equal(coins - 1500, PlayerPrefs.GetInt("TotalScore"));
                    Assert.Equal(1, PlayerPrefs.GetInt(GarageScene.Trucks[1].Name));
                    // The index of the bought truck is stored as well, next to the ownership mark
                    // under its name.
                    Assert.Equal(1, PlayerPrefs.GetInt("SelectedBus"));
                    Assert.True(MenuKit.Find("StartButton").activeSelf);
                    Assert.Null(GameObject.Find("BuyButton"));
                    Assert.Null(GameObject.Find("Price1"));
                    // The label shows plain digits without a group separator, so 9000 coins become
                    // "7500".
                    Assert.Equal((coins - 1500).ToString(System.Globalization.CultureInfo.InvariantCulture), Garage.GarageText!.text);
                })
                // Bought for good: the next visit finds the truck unlocked, and the others still locked.
                .AddStep("open the garage again", () => host.Start(SceneCatalog.Garage))
                .AddFrames("one frame", 1)
                .AddAssert("trucks 0 and 1 are unlocked, the rest locked", () =>
                    Assert.Equal(new[] { true, true, false, false, false }, Garage.Truks.Select(t => t.IsUnlocked)));
        }
        steps.Run();
    }

    [Fact]
    public void Garage_start_clears_the_level_selection_flag_and_restores_time_and_volume()
    {
        using var host = MenuKit.Game();
        // All three values are static and outlive a scene, so each is set to the opposite of what
        // is expected before the garage starts.
        TruckSelction.IsGoToLevelSel = true;
        Time.timeScale = 0f;
        AudioListener.volume = 0f;
        host.Start(SceneCatalog.Garage);
        host.Run(1);
        Assert.False(TruckSelction.IsGoToLevelSel);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, AudioListener.volume);
    }

    /// <summary>
    /// The wait of 4.8 s and the limit of 0.5 s together bracket the 5 second delay: leaving
    /// earlier fails the garage check, and leaving after about 5.3 s fails the until-step.
    /// </summary>
    [Theory]
    [InlineData("MenuButton", false)]
    [InlineData("LevelsButton", true)]
    public void Back_buttons_return_to_the_menu_after_5_seconds_and_the_levels_one_opens_the_level_selection(string button, bool onLevels)
    {
        using var host = OpenGarage();
        new Steps(host)
            .AddStep($"click {button}", () => host.Click(button))
            .AddAssert("the loading panel shows", () => MenuKit.Find("LoadingPanel").activeSelf)
            .AddWait("wait 4.8 s", 4.8f)
            .AddAssert("still in the garage", () => Assert.Equal(SceneCatalog.Garage, MenuKit.BuildIndex))
            .AddUntilStep("until the menu opens", () => MenuKit.BuildIndex == SceneCatalog.MainMenu, maxSeconds: 0.5f)
            .AddFrames("one frame in the menu", 1)
            .AddAssert(onLevels ? "the level selection shows" : "the main menu shows", () =>
            {
                Assert.Equal(onLevels, TruckSelction.IsGoToLevelSel);
                // This line and the next test opposite conditions, so exactly one of the two
                // panels may be showing.
                Assert.Equal(onLevels, GameObject.Find("LevelSelectionPanel") is not null);
                Assert.Equal(!onLevels, GameObject.Find("MainMenuPanel") is not null);
            })
            // The flag holds for every start of the menu until the garage has started once.
            .AddStep("open the menu again", () =>
            {
                host.Start(SceneCatalog.MainMenu);
                host.Run(1);
            })
            .AddAssert("it opens where it did", () => Assert.Equal(onLevels, GameObject.Find("LevelSelectionPanel") is not null))
            .AddStep("open the garage, then the menu", () =>
            {
                // The garage start clears the flag, which is why the menu then opens on its main
                // panel even in the LevelsButton row.
                host.Start(SceneCatalog.Garage);
                host.Run(1);
                host.Start(SceneCatalog.MainMenu);
                host.Run(1);
            })
            .AddAssert("the main menu shows", () =>
            {
                Assert.NotNull(GameObject.Find("MainMenuPanel"));
                Assert.Null(GameObject.Find("LevelSelectionPanel"));
            })
            .Run();
    }

    [Fact]
    public void The_reward_button_pays_500_and_the_buy_button_follows_the_next_frame()
    {
        using var host = OpenGarage(1000);
        FakeAds ads = null!;
        new Steps(host)
            .AddStep("an ad service in the garage", () => ads = FakeAds.AddTo())
            .AddFrames("one frame", 1)
            .AddStep("click Next to truck 1", () => host.Click("NextButton"))
            .AddAssert("1000 coins cannot buy it", () => Assert.False(MenuKit.ButtonOf("BuyButton").interactable))
            .AddStep("click Free Coins with no rewarded advert ready", () =>
            {
                ads.RewardedReady = false;
                host.Click("FreeCoinsButton");
            })
            .AddAssert("nothing paid, and both rewarded adverts are loaded", () =>
            {
                Assert.Equal(1000, PlayerPrefs.GetInt("TotalScore"));
                // Only the last two calls are compared, in order, so calls the service received
                // earlier do not matter.
                Assert.Equal(new[] { "LoadRewardedVideo", "LoadRewardedInterstitial" }, ads.Calls.TakeLast(2));
            })
            .AddStep("click Free Coins with one ready", () =>
            {
                ads.RewardedReady = true;
                host.Click("FreeCoinsButton");
            })
            .AddAssert("500 paid and Buy pressable", () =>
            {
                // 1000 and the reward of 500 make exactly the price of truck 1, so the button has
                // to change from locked to pressable.
                Assert.Equal(1500, PlayerPrefs.GetInt("TotalScore"));
                Assert.True(MenuKit.ButtonOf("BuyButton").interactable);
            })
            .Run();
    }
}
