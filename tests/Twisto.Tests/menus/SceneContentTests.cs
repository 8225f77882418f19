/*
 * Inspects the built scenes as a whole instead of single features: empty references, icons without
 * a painter, buttons off the window or covered, and memory allocated by steady frames. Each test
 * starts a scene from the catalog in a fresh host, lets at least one frame pass so that startup
 * code has run, and then walks the live objects. The reference check uses reflection, so a new
 * public field on a menu or state component is covered without changing the test.
 */
using System.Collections;
using System.Reflection;
using Twisto.Platform;
using Twisto.Scenes;

namespace Twisto.Tests.Menus;

public class SceneContentTests
{
    /// <summary>Every reference field of the game's components in the scene, by component and field, that is empty.</summary>
    private static List<string> EmptyReferences()
    {
        var empty = new List<string>();
        // Inactive objects are included because panels that start hidden need their references as
        // well.
        foreach (var b in Engine.Current.FindAll<MonoBehaviour>(includeInactive: true))
        {
            var type = b.GetType();
            // Limits the check to the game's own components; those of the platform and other
            // namespaces may leave fields empty.
            if (type.Namespace is not ("Twisto.Menus" or "Twisto.State")) continue;
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                var value = f.GetValue(b);
                string where = $"{b.gameObject.name}.{type.Name}.{f.Name}";
                // The second half uses EngineObject's own conversion to bool, which can reject an
                // object even though its C# reference is not null.
                if (typeof(EngineObject).IsAssignableFrom(f.FieldType) && (value is null || !(EngineObject)value)) empty.Add(where);
                else if (value is IList list && f.FieldType.IsArray && typeof(EngineObject).IsAssignableFrom(f.FieldType.GetElementType()))
                {
                    // An array without elements is reported under its name followed by "[]", while
                    // a single gap carries its index: an empty fourth slot ends in
                    // LevelManger.ButtonLevels[3].
                    if (list.Count == 0) empty.Add(where + "[]");
                    for (int i = 0; i < list.Count; i++)
                        if (list[i] is null) empty.Add($"{where}[{i}]");
                }
            }
        }
        return empty;
    }

    [Theory]
    [InlineData(SceneCatalog.Splash)]
    [InlineData(SceneCatalog.MainMenu)]
    [InlineData(SceneCatalog.Garage)]
    public void Every_reference_the_menu_components_use_is_filled_in(int scene)
    {
        using var host = MenuKit.Game();
        host.Start(scene);
        host.Run(1);
        Assert.Empty(EmptyReferences());
        // Catches component exceptions that were written to the log and so never reached the test.
        Assert.DoesNotContain(host.Log, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(SceneCatalog.Splash)]
    [InlineData(SceneCatalog.MainMenu)]
    [InlineData(SceneCatalog.Garage)]
    [InlineData(SceneCatalog.Level)]
    public void Every_icon_a_screen_shows_has_a_painter(int scene)
    {
        using var host = MenuKit.Game();
        GameStartup.WireGame();
        host.Start(scene);
        host.Run(1);
        var icons = Engine.Current.FindAll<Image>(includeInactive: true).Where(i => i.icon is not null).ToList();
        // Without this, a scene with no icons would pass, since Assert.All accepts an empty list.
        Assert.NotEmpty(icons);
        // An unknown name would show as a dot.
        Assert.All(icons, i => Assert.True(IconPainters.IsRegistered(i.icon!), $"{i.gameObject.name} shows the icon \"{i.icon}\", which nothing paints"));
    }

    [Theory]
    [InlineData(SceneCatalog.MainMenu, "MainMenuPanel,ModeSelectionPanel,LevelSelectionPanel,SettingsPanel,ExitPanel")]
    [InlineData(SceneCatalog.Garage, "GarageCanvas")]
    public void Each_screen_fits_the_window_and_its_buttons_are_not_covered(int scene, string screens)
    {
        using var host = MenuKit.Game();
        host.Start(scene);
        host.Run(1);
        var everyPanel = screens.Split(',').Select(p => GameObject.FindIncludingInactive(p)!).ToArray();
        foreach (var panel in everyPanel)
        {
            // Shows one panel at a time, because the buttons of another open panel could lie on
            // top and be reported as covering this one.
            foreach (var p in everyPanel) p.SetActive(ReferenceEquals(p, panel));
            var buttons = new List<Button>();
            panel.GetComponentsInChildren(buttons);
            Assert.NotEmpty(buttons);
            foreach (var b in buttons)
            {
                var r = b.GetComponent<RectTransform>()!.WorldRect;
                // All four edges must lie within the reference canvas; touching its border is
                // allowed.
                Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= UiSystem.ReferenceWidth && r.yMax <= UiSystem.ReferenceHeight, $"{panel.name}/{b.name} at {r} leaves the screen");
                // Asks the UI which control a press at the button's centre would reach, and only
                // the button itself will do.
                var reached = UiSystem.SelectableAt(r.center);
                Assert.True(ReferenceEquals(reached, b), $"{panel.name}/{b.name} is covered by {reached?.name ?? "nothing"}");
            }
        }
    }

    [Theory]
    [InlineData(SceneCatalog.Splash)]
    [InlineData(SceneCatalog.MainMenu)]
    [InlineData(SceneCatalog.Garage)]
    public void Steady_frames_of_the_menu_screens_allocate_nothing(int scene)
    {
        using var host = MenuKit.Game();
        // The advertising layer placed by the splash has its own checks; these screens are measured without it.
        if (scene == SceneCatalog.Splash) host.Scene(SplashScene.BuildContent);
        else host.Start(scene);
        host.Keys.MoveMouse(new System.Numerics.Vector2(640, 360));
        // Lets one-time work of the first frames finish before measuring starts.
        host.Run(60);
        // Takes the smaller result of two 120-frame windows, so an allocation that happens in just
        // one of them does not fail the test, while a repeated one shows up in both.
        long allocated = Allocations.Least(() => host.Run(120), tries: 2);
        Assert.True(allocated == 0, $"120 frames allocated {allocated} bytes in the quieter of two windows");
    }
}
