using Twisto.Platform;
using Twisto.Scenes;

namespace Twisto.Tests.Menus;

public class FlowTests
{
    [Fact]
    public void A_player_clicks_from_the_splash_through_menu_levels_and_garage_into_level_3_with_a_bought_truck()
    {
        using var host = MenuKit.Game();
        PlayerPrefs.SetInt("LevelUnloedd", 3);
        PlayerPrefs.SetInt("TotalScore", 1500);
        host.Start(SceneCatalog.Splash);

        Assert.True(host.RunUntil(() => MenuKit.BuildIndex == SceneCatalog.MainMenu, 60 * 9));

        host.Click("PlayButton");
        host.RunSeconds(2.6f);
        host.Click("CareerButton");
        host.RunSeconds(2.6f);
        host.Click("Level4");
        Assert.Equal(3, PlayerPrefs.GetInt("LevelNum"));
        Assert.True(host.RunUntil(() => MenuKit.BuildIndex == SceneCatalog.Garage, 60 * 5));

        host.Run(1);
        host.Click("NextButton");
        Assert.Equal(1, PlayerPrefs.GetInt("CurrnetTruck"));
        host.Click("BuyButton");
        Assert.Equal(0, PlayerPrefs.GetInt("TotalScore"));
        host.Click("StartButton");
        Assert.True(host.RunUntil(() => MenuKit.BuildIndex == SceneCatalog.Level, 60 * 4));

        Assert.Equal(3, PlayerPrefs.GetInt("LevelNum"));
        Assert.Equal(1, PlayerPrefs.GetInt("CurrnetTruck"));
        Assert.Equal(1, PlayerPrefs.GetInt(GarageScene.Trucks[1].Name));
    }
}
