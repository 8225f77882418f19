using Twisto.Menus;
using Twisto.Platform;
using Twisto.Scenes;

namespace Twisto.Tests.Menus;

public class GarageTests
{
    private static TruckSelction Garage => GameObject.FindObjectOfType<TruckSelction>()!;

    private static TestHost OpenGarage(int coins = 0)
    {
        var host = MenuKit.Game();
        if (coins != 0) PlayerPrefs.SetInt("TotalScore", coins);
        host.Start(SceneCatalog.Garage);
        host.Run(1);
        return host;
    }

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

    private static int LitIndicator() => Array.FindIndex(Garage.ProgressPannel, p => p!.activeSelf);

    [Fact]
    public void Stepping_through_the_trucks_stops_at_both_ends_and_stores_every_truck_shown()
    {
        using var host = OpenGarage();
        Assert.Equal(6, Garage.transform.childCount);
        Assert.Equal(5, GarageScene.Trucks.Select(t => t.Name).Distinct().Count());
        Assert.Equal((0, 0, 0), (ShownTruck(), LitIndicator(), PlayerPrefs.GetInt("CurrnetTruck", -1)));
        Assert.False(MenuKit.ButtonOf("PreviousButton").interactable);
        Assert.True(MenuKit.Find("StartButton").activeSelf);
        Assert.Null(GameObject.Find("BuyButton"));

        for (int i = 1; i <= 4; i++)
        {
            host.Click("NextButton");
            // Locked trucks are stored too; only the Start button is withheld.
            Assert.Equal((i, i, i), (ShownTruck(), LitIndicator(), PlayerPrefs.GetInt("CurrnetTruck")));
            Assert.True(MenuKit.Find($"Price{i}").activeSelf);
            Assert.Null(GameObject.Find("StartButton"));
        }
        Assert.False(MenuKit.ButtonOf("NextButton").interactable);
        Assert.True(MenuKit.ButtonOf("PreviousButton").interactable);
        Assert.False(Garage.transform.GetChild(5).gameObject.activeSelf);

        host.Click("PreviousButton");
        Assert.Equal((3, 3), (ShownTruck(), PlayerPrefs.GetInt("CurrnetTruck")));
        Assert.Null(GameObject.Find("Price4"));
    }

    [Fact]
    public void Coming_back_to_the_garage_starts_again_at_truck_0()
    {
        using var host = OpenGarage();
        host.Click("NextButton");
        host.Click("NextButton");
        Assert.Equal(2, PlayerPrefs.GetInt("CurrnetTruck"));
        host.Start(SceneCatalog.Garage);
        host.Run(1);
        Assert.Equal((0, 0), (ShownTruck(), PlayerPrefs.GetInt("CurrnetTruck")));
    }

    [Theory]
    [InlineData(1499, false)]
    [InlineData(1500, true)]
    [InlineData(9000, true)]
    public void Buy_is_pressable_only_with_enough_coins_and_a_purchase_lasts(int coins, bool canBuy)
    {
        using var host = OpenGarage(coins);
        host.Click("NextButton");
        Assert.Equal(1500, GarageScene.Trucks[1].Price);
        Assert.Equal(canBuy, MenuKit.ButtonOf("BuyButton").interactable);
        if (!canBuy) return;

        host.Click("BuyButton");
        Assert.Equal(coins - 1500, PlayerPrefs.GetInt("TotalScore"));
        Assert.Equal(1, PlayerPrefs.GetInt(GarageScene.Trucks[1].Name));
        Assert.Equal(1, PlayerPrefs.GetInt("SelectedBus"));
        Assert.True(MenuKit.Find("StartButton").activeSelf);
        Assert.Null(GameObject.Find("BuyButton"));
        Assert.Null(GameObject.Find("Price1"));
        Assert.Equal((coins - 1500).ToString(System.Globalization.CultureInfo.InvariantCulture), Garage.GarageText!.text);

        // Bought for good: the next visit finds the truck unlocked, and the others still locked.
        host.Start(SceneCatalog.Garage);
        host.Run(1);
        Assert.Equal(new[] { true, true, false, false, false }, Garage.Truks.Select(t => t.IsUnlocked));
    }

    [Fact]
    public void Garage_start_clears_the_level_selection_flag_and_restores_time_and_volume()
    {
        using var host = MenuKit.Game();
        TruckSelction.IsGoToLevelSel = true;
        Time.timeScale = 0f;
        AudioListener.volume = 0f;
        host.Start(SceneCatalog.Garage);
        host.Run(1);
        Assert.False(TruckSelction.IsGoToLevelSel);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, AudioListener.volume);
    }

    [Theory]
    [InlineData("MenuButton", false)]
    [InlineData("LevelsButton", true)]
    public void Back_buttons_return_to_the_menu_after_5_seconds_and_the_levels_one_opens_the_level_selection(string button, bool onLevels)
    {
        using var host = OpenGarage();
        host.Click(button);
        Assert.True(MenuKit.Find("LoadingPanel").activeSelf);
        host.RunSeconds(4.8f);
        Assert.Equal(SceneCatalog.Garage, MenuKit.BuildIndex);
        Assert.True(host.RunUntil(() => MenuKit.BuildIndex == SceneCatalog.MainMenu, 30));
        host.Run(1);
        Assert.Equal(onLevels, TruckSelction.IsGoToLevelSel);
        Assert.Equal(onLevels, GameObject.Find("LevelSelectionPanel") is not null);
        Assert.Equal(!onLevels, GameObject.Find("MainMenuPanel") is not null);

        // The flag holds for every start of the menu until the garage has started once.
        host.Start(SceneCatalog.MainMenu);
        host.Run(1);
        Assert.Equal(onLevels, GameObject.Find("LevelSelectionPanel") is not null);
        host.Start(SceneCatalog.Garage);
        host.Run(1);
        host.Start(SceneCatalog.MainMenu);
        host.Run(1);
        Assert.NotNull(GameObject.Find("MainMenuPanel"));
        Assert.Null(GameObject.Find("LevelSelectionPanel"));
    }

    [Fact]
    public void The_reward_button_pays_500_and_the_buy_button_follows_the_next_frame()
    {
        using var host = OpenGarage(1000);
        var ads = FakeAds.AddTo();
        host.Run(1);
        host.Click("NextButton");
        Assert.False(MenuKit.ButtonOf("BuyButton").interactable);

        ads.RewardedReady = false;
        host.Click("FreeCoinsButton");
        Assert.Equal(1000, PlayerPrefs.GetInt("TotalScore"));
        Assert.Equal(new[] { "LoadRewardedVideo", "LoadRewardedInterstitial" }, ads.Calls.TakeLast(2));

        ads.RewardedReady = true;
        host.Click("FreeCoinsButton");
        Assert.Equal(1500, PlayerPrefs.GetInt("TotalScore"));
        Assert.True(MenuKit.ButtonOf("BuyButton").interactable);
    }
}
