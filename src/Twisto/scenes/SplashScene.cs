using Twisto.Platform;
using Twisto.State;

namespace Twisto.Scenes;

/// <summary>Builds the Splash scene: the title over a night road, a filling bar and the percentage.</summary>
public static class SplashScene
{
    public static void Build()
    {
        Twisto.Ads.AdsSceneContent.CreateAdsManager();
        BuildContent();
    }

    /// <summary>The splash's own objects, without the advertising layer it places.</summary>
    public static void BuildContent()
    {
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>().backgroundColor = MenuUi.Night;

        var canvas = Ui.Canvas("SplashCanvas");
        var bg = MenuUi.Backdrop("Background", canvas.transform, MenuUi.Night, MenuUi.Dusk);

        // A road running across the lower screen, with its centre dashes.
        var road = Ui.Image("Road", bg.transform, Color.Hex(0x263238), ImageShape.Rectangle).At(0.5f, 1f, 0, 0, 1400, 150);
        road.GetComponent<Image>()!.gradientBottom = Color.Hex(0x11181C);
        for (int i = 0; i < 9; i++)
            Ui.Image($"Dash{i}", road.transform, MenuUi.Gold.WithAlpha(0.8f), ImageShape.Rectangle).At(0, 0.5f, 40 + i * 160, 0, 90, 10);

        var truck = Ui.Image("TruckBadge", bg.transform, MenuUi.Orange, ImageShape.Circle).At(0.5f, 0.17f, 0, 0, 130, 130);
        var tb = truck.GetComponent<Image>()!;
        tb.icon = "star";
        tb.iconColor = Color.white;
        tb.outline = MenuUi.Gold;
        tb.gradientBottom = MenuUi.Red;

        Ui.Text("Title", bg.transform, "TWISTO", 120, color: MenuUi.Gold, bold: true).At(0.5f, 0.5f, 0, -90, 900, 140);
        Ui.Text("Subtitle", bg.transform, "TRUCK  ·  TRAILER  ·  TRANSPORTER  PARKING", 28, color: Color.white, bold: true).At(0.5f, 0.5f, 0, -10, 1000, 40);

        var bar = MenuUi.Bar(bg.transform, 0.5f, 1f, 0, -230, 720, 34);
        var pct = Ui.Text("Percent", bg.transform, "0%", 30, bold: true).At(0.5f, 1f, 0, -180, 200, 40);
        Ui.Text("Loading", bg.transform, "Loading...", 24, color: new Color(1, 1, 1, 0.7f)).At(0.5f, 1f, -300, -180, 200, 40);

        var splash = new GameObject("Splash").AddComponent<Splash_Scene>();
        splash.cooldown = bar;
        splash.coolingDown = true;
        // The count takes 100 steps of 0.15 s; filling over the same 15 s keeps bar and percentage together.
        splash.waitTime = 15f;
        splash.NumericTextLoading = pct;
        splash.sceneToLoad = "MainMenu";
    }
}
