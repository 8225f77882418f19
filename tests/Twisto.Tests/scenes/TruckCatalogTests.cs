/*
 * Registers one additional truck for a running game and checks that the garage, the purchase, the
 * save and a level pick it up from TruckCatalog alone. Both tests build the truck with Extra(),
 * register it once a game host exists, and take Count - 1 as its index. That index then stands for
 * the truck among the garage's children, in the saved preferences and in the level.
 */
using Twisto.Menus;
using Twisto.Platform;
using Twisto.Scenes;
using Twisto.Scenes.Level;
using Twisto.Scenes.Prefabs;
using Twisto.Tests.Menus;

namespace Twisto.Tests.Scenes;

/// <summary>A truck added to the catalog, and nowhere else, is on sale in the garage and drives a level.</summary>
public class TruckCatalogTests
{
    private static TruckDesign Extra() => new()
    {
        Name = "Orange Tester",
        Price = 12000,
        Paint = 0xEF6C00,
        Trim = 0x222222,
        Body = TruckModels.CabOver,
        Voice = TruckVoices.For(0),
    };

    [Fact]
    public void An_added_truck_is_on_sale_in_the_garage_and_its_index_is_a_valid_saved_truck_of_its_own_game_only()
    {
        using var other = TestHost.Create();
        using var host = MenuKit.Game();
        using var extra = TruckCatalog.Register(Extra());
        // The newest truck comes last: with n shipped trucks Count is n + 1 here and index is n,
        // which is also the count the other game must still see.
        int index = TruckCatalog.Count - 1;
        // The other game in the process, and code outside any game, keep the shipped trucks.
        other.Engine.Within(() => Assert.Equal(index, TruckCatalog.Count));
        Assert.Equal(index, LevelCatalogTests.OutsideAnyGame(() => TruckCatalog.Count));
        PlayerPrefs.SetInt("TotalScore", 20000);
        host.Start(SceneCatalog.Garage);
        host.Run(1);

        var garage = GameObject.FindObjectOfType<TruckSelction>()!;
        Assert.Equal(TruckCatalog.Count + 1, garage.transform.childCount);
        // From the first truck, index clicks reach the last one, where NextButton must stop being
        // clickable.
        for (int i = 0; i < index; i++) host.Click("NextButton");
        Assert.Equal(index, PlayerPrefs.GetInt("CurrnetTruck"));
        Assert.True(garage.transform.GetChild(index).gameObject.activeSelf);
        Assert.True(MenuKit.Find($"Price{index}").activeSelf);
        Assert.True(garage.ProgressPannel[index]!.activeSelf);
        Assert.False(MenuKit.ButtonOf("NextButton").interactable);

        host.Click("BuyButton");
        Assert.Equal(1, PlayerPrefs.GetInt("Orange Tester"));
        Assert.Equal(20000 - 12000, PlayerPrefs.GetInt("TotalScore"));

        // The save's range check counts the added truck too.
        string dir = Path.Combine(Path.GetTempPath(), "twisto-trucks-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new ProgressStore(dir);
            store.SetInt("CurrnetTruck", index);
            store.Flush();
            // A second store reads the flushed value back from disk under the game's rules; the
            // fallback of -1 can't equal an index, so a lost value fails.
            Assert.Equal(index, new ProgressStore(dir, GameWiring.StoreRules()).GetInt("CurrnetTruck", -1));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_autopilot_wins_a_level_with_an_added_truck()
    {
        using var host = TestHost.Create(SceneCatalog.Build);
        using var extra = TruckCatalog.Register(Extra());
        int index = TruckCatalog.Count - 1;
        GameStartup.WireGame();
        LevelAutoplay.Requested = true;
        PlayerPrefs.SetInt("LevelNum", 8);
        PlayerPrefs.SetInt("CurrnetTruck", index);
        host.Start(SceneCatalog.Level);
        // At most 7200 steps. Completed is null until the run ends, and a run that doesn't end in
        // time fails too, as Assert.True rejects null.
        for (int f = 0; f < 60 * 120 && LevelAutoplay.Completed is null; f++) host.Step();
        var gm = Twisto.Level.GameManager.inst!;
        Assert.Equal("Orange Tester", TruckCatalog.At(index).Name);
        Assert.Same(Twisto.Level.GameManager.At(gm.Trukcs, 8)!.transform.GetChild(index).gameObject, gm.CurrnetTruck);
        Assert.True(LevelAutoplay.Completed, LevelAutoplay.ResultLine);
    }
}
