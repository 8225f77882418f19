/*
 * Assembles the truck showroom and its user interface, and wires both to one TruckSelction
 * component. Build first calls Showroom for the camera, room and turntable and gets back the
 * holder object, which then receives the truck models and the garage component. The rest creates
 * the buttons, price panels and indicator dots and stores them in that component's fields, so the
 * code here only lays things out. One truck index links the models, names, prices and dots, so
 * their order must stay the catalog's.
 */
using System.Globalization;
using System.Numerics;
using Twisto.Menus;
using Twisto.Platform;
using Twisto.Scenes.Prefabs;

namespace Twisto.Scenes;

/// <summary>
/// Builds the Garage scene: a lit showroom with the trucks on a turntable one at a time, and the
/// controls to step through them, buy one and start the level.
/// </summary>
public static class GarageScene
{
    /// <summary>Prices in coins, in truck order, from the catalog. Truck 0 is free.</summary>
    public static int[] Prices => Array.ConvertAll(Trucks, t => t.Price);

    /// <summary>The catalog's trucks: their names (also their store keys for "bought", so they must stay unique) and prices.</summary>
    public static (string Name, int Price)[] Trucks
    {
        // Each read builds a new array from TruckCatalog, so changing the result does not change
        // the catalog.
        get
        {
            var t = new (string, int)[TruckCatalog.Count];
            for (int i = 0; i < t.Length; i++) t[i] = (TruckCatalog.All[i].Name, TruckCatalog.All[i].Price);
            return t;
        }
    }

    public static void Build()
    {
        Showroom(out var holder);

        var effects = MenuUi.Source("GarageEffects", Clips.Click, music: false);
        var click = effects.gameObject.AddComponent<AudioPlay>();
        var music = MenuUi.Source("GarageMusic", Clips.MenuMusic, music: true);

        // Truck holder: the five models in truck order, then the one extra child that is never shown.
        for (int i = 0; i < TruckModels.Count; i++) TruckModels.BuildVisual(i, holder.transform);
        new GameObject("End", holder.transform).SetActive(false);
        // The models are already children of the holder at this point, child i being truck i.
        // Their number comes from TruckModels.Count while the names, prices and dots use
        // Trucks.Length, so the two counts have to agree.
        holder.AddComponent<ShowroomEngine>();
        var garage = holder.AddComponent<TruckSelction>();
        garage.AudioSoruce = effects;
        garage.Music = music;

        var canvas = Ui.Canvas("GarageCanvas");
        var c = canvas.transform;

        var top = Ui.Image("TopBar", c, MenuUi.Night.WithAlpha(0.75f), ImageShape.Rectangle).At(0.5f, 0, 0, 0, 3000, 110);
        top.GetComponent<Image>()!.gradientBottom = MenuUi.Night.WithAlpha(0.0f);
        // Below the small banner, which the garage shows at the top.
        Ui.Text("Title", c, "GARAGE", 48, color: MenuUi.Gold, bold: true).At(0.5f, 0, 0, 54, 500, 64);

        KeyShortcut.Bind(MenuUi.BigButton("MenuButton", c, "MENU", garage.LoadScene, Color.Hex(0x546E7A), 26, icon: "home").At(0, 0, 30, 28, 170, 58), Key.Escape);
        MenuUi.BigButton("LevelsButton", c, "LEVELS", garage.LoadSceneBacktoLevel, Color.Hex(0x546E7A), 26, icon: "star").At(0, 0, 215, 28, 190, 58);

        garage.GarageText = MenuUi.CoinCounter(c, 1, 0, -30, 30);
        MenuUi.BigButton("FreeCoinsButton", c, "+500", garage.addRewardThroughAdds, MenuUi.Blue, 26, icon: "play").At(1, 0, -30, 100, 200, 56);

        // ChangeCAr takes a step, -1 for back and 1 for forward, hence the lambdas. The arrow keys
        // are bound to these same buttons rather than handled separately.
        var prev = KeyShortcut.Bind(MenuUi.RoundButton("PreviousButton", c, "left", "", () => garage.ChangeCAr(-1), MenuUi.Orange).At(0, 0.5f, 60, 0, 100, 100), Key.Left);
        var next = KeyShortcut.Bind(MenuUi.RoundButton("NextButton", c, "arrow", "", () => garage.ChangeCAr(1), MenuUi.Orange).At(1, 0.5f, -60, 0, 100, 100), Key.Right);
        garage.PreviousBTn = prev;
        garage.NextBtn = next;

        // Shows truck 0 from the start, matching the indicator that is lit first. Names are put in
        // capitals by invariant rules, so the machine's language does not alter the letters.
        var nameText = Ui.Text("TruckName", c, Trucks[0].Name.ToUpperInvariant(), 40, color: Color.white, bold: true).At(0.5f, 1, 0, -205, 600, 56);
        var label = canvas.AddComponent<TruckNameLabel>();
        label.Garage = garage;
        label.Label = nameText;
        label.Names = new string[Trucks.Length];
        for (int i = 0; i < Trucks.Length; i++) label.Names[i] = Trucks[i].Name.ToUpperInvariant();

        // Price displays: one per truck, shown while that truck is on show and locked.
        garage.Truks = new TruckBluePrint[Trucks.Length];
        for (int i = 0; i < Trucks.Length; i++)
        {
            var price = Ui.Image($"Price{i}", c, new Color(0, 0, 0, 0.6f)).At(0.5f, 1, 0, -140, 220, 52);
            var pi = price.GetComponent<Image>()!;
            pi.cornerRadius = 26f;
            pi.outline = MenuUi.Gold.WithAlpha(0.8f);
            var coin = Ui.Image("Coin", price.transform, MenuUi.Gold, ImageShape.Circle).At(0, 0.5f, 8, 0, 40, 40);
            coin.GetComponent<Image>()!.icon = "coin";
            // The invariant culture fixes the thousands separator: 12000 reads "12,000" on every
            // machine.
            Ui.Text("Amount", price.transform, Trucks[i].Price.ToString("N0", CultureInfo.InvariantCulture), 30, TextAnchor.MiddleCenter, MenuUi.Gold, bold: true).At(0, 0.5f, 50, 0, 130, 48);
            var padlock = Ui.Image("Lock", price.transform, new Color(1, 1, 1, 0.15f), ImageShape.Circle).At(1, 0.5f, -8, 0, 40, 40);
            var li = padlock.GetComponent<Image>()!;
            li.icon = "lock";
            li.iconColor = Color.white;
            // Built hidden; the garage gets the panel through Prices below and decides when to
            // show it.
            price.SetActive(false);
            // The amount drawn above and the price stored here come from the same catalog entry,
            // so what the player reads is what the garage holds.
            garage.Truks[i] = new TruckBluePrint { Name = Trucks[i].Name, price = Trucks[i].Price, Prices = price };
        }

        // The buy and start buttons have the same position and size, so just one of them should be
        // visible at a time. That is why the garage receives references to both.
        var buy = MenuUi.BigButton("BuyButton", c, "BUY", garage.unlockBus, Color.Hex(0x43A047), 36, icon: "coin").At(0.5f, 1, 0, -50, 300, 80);
        garage.BuyBtn = buy;
        var buyLabel = buy.gameObject.AddComponent<BuyLabel>();
        buyLabel.Garage = garage;
        // Looks the text up by the child name "Label"; if the button has no such child, the field
        // is null.
        buyLabel.Label = buy.transform.Find("Label")?.GetComponent<Text>();
        var start = KeyShortcut.Bind(MenuUi.BigButton("StartButton", c, "START", garage.StartGamePlay, MenuUi.Orange, 40).At(0.5f, 1, 0, -50, 300, 80), Key.Enter);
        garage.StartButton = start.gameObject;

        // Position indicators: a dim dot for every truck, the lit one for the truck on show.
        var dots = Ui.Group("Indicators", c).At(0.5f, 0, 0, 122, Trucks.Length * 34, 20);
        garage.ProgressPannel = new GameObject?[Trucks.Length];
        for (int i = 0; i < Trucks.Length; i++)
        {
            // The extra 2 centres the dim dot under the lit one. For truck 2 the dim dot spans 70
            // to 86 and the lit one 68 to 88, both centred on 78.
            Ui.Image($"Dot{i}", dots.transform, new Color(1, 1, 1, 0.3f), ImageShape.Circle).At(0, 0.5f, i * 34 + 2, 0, 16, 16);
            var lit = Ui.Image($"Indicator{i}", dots.transform, MenuUi.Gold, ImageShape.Circle).At(0, 0.5f, i * 34, 0, 20, 20);
            lit.SetActive(i == 0);
            garage.ProgressPannel[i] = lit;
        }

        garage.Loading = MenuUi.LoadingPanel(c, 3f, tip: 2);
        // Called once the buttons exist, so the canvas passed in already holds them.
        MenuUi.ClickSounds(canvas, click);
    }

    /// <summary>
    /// Creates the holder as a root object of its own, not as a child of the turntable, and hands
    /// it back for the trucks.
    /// </summary>
    private static void Showroom(out GameObject holder)
    {
        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.Hex(0x1B2A40);
        camera.fieldOfView = 45f;
        cam.AddComponent<ShowroomView>().WideFieldOfView = 45f;
        cam.transform.localPosition = new Vector3(0, 4.2f, -13f);
        // Tilting 14 degrees down from 4.2 high and 13 back aims at about 4.2 - 13 * tan(14°) =
        // 0.96 above the centre of the turntable, near the body of a truck. Change height,
        // distance and tilt together.
        cam.transform.localEulerAngles = new Vector3(14f, 0, 0);

        var room = new GameObject("Showroom");
        // Positions are block centres, so a 0.2 thick floor at -0.1 has its surface at 0, the
        // level the other heights count from.
        Showroom3D.Block("Floor", new Vector3(0, -0.1f, 10), new Vector3(80, 0.2f, 60), Color.Hex(0x2F3B46), parent: room.transform);
        Showroom3D.Block("BackWall", new Vector3(0, 7, 16), new Vector3(80, 14, 0.5f), Color.Hex(0x24344A), parent: room.transform);
        Showroom3D.Block("LeftWall", new Vector3(-18, 7, 6), new Vector3(0.5f, 14, 30), Color.Hex(0x1F2E42), parent: room.transform);
        Showroom3D.Block("RightWall", new Vector3(18, 7, 6), new Vector3(0.5f, 14, 30), Color.Hex(0x1F2E42), parent: room.transform);
        for (int i = 0; i < 5; i++)
        {
            Showroom3D.Block($"CeilingLight{i}", new Vector3(-12 + i * 6, 11, 8), new Vector3(4, 0.2f, 0.6f), Color.Hex(0xFFF3C4), glow: true, parent: room.transform);
            // The back wall's front face is at 16 - 0.25 = 15.75, and these strips reach from
            // 15.65 to 15.75, so they sit against it without sinking in. Moving the wall means
            // moving them and the 15.75 passed to Workshop.
            Showroom3D.Block($"WallLight{i}", new Vector3(-12 + i * 6, 6, 15.7f), new Vector3(0.3f, 7f, 0.1f), MenuUi.Gold, glow: true, parent: room.transform);
        }
        Showroom3D.Workshop(room.transform, 15.75f, 17.7f);
        // The turntable, with a glowing rim.
        var table = new GameObject("Turntable", room.transform);
        Showroom3D.Disc(table.transform, "Rim", 4.7f, 0.06f, 0.02f, MenuUi.Gold, glow: true);
        Showroom3D.Disc(table.transform, "Top", 4.5f, 0.3f, 0.15f, Color.Hex(0x455A64), glow: false);
        table.AddComponent<Turntable>().DegreesPerSecond = 15f;
        var turning = new List<MeshRenderer>();
        table.GetComponentsInChildren(turning);
        // Static marks geometry that does not move, and these discs turn, so the mark is cleared.
        // The loop has to come after both discs are made to reach their renderers.
        foreach (var r in turning) r.isStatic = false;
        table.AddComponent<Turntable>().DegreesPerSecond = 15f;

        // The truck holder turns with the table.
        holder = new GameObject("TruckHolder");
        // Raised by 0.3, the same figure the top disc is given, so the trucks stand on the table.
        holder.transform.localPosition = new Vector3(0, 0.3f, 0);
        holder.transform.localEulerAngles = new Vector3(0, -30, 0);
        holder.AddComponent<Turntable>().DegreesPerSecond = 15f;
    }
}
