using Twisto.Platform;
using Twisto.Scenes;

namespace Twisto.Tests.Menus;

public class KeyboardTests
{
    private static void Press(TestHost host, Key key)
    {
        // Down for one frame, then up for one, so the next press is a new one.
        host.Keys.Press(key);
        host.Run(2);
    }

    private static bool Shown(string name) => GameObject.Find(name) is not null;

    [Fact]
    public void Escape_opens_the_exit_question_and_a_second_escape_closes_it_each_press_reaching_one_button()
    {
        using var host = MenuKit.Game();
        host.Start(SceneCatalog.MainMenu);
        host.Run(1);
        // Open and close once so both panels' shortcuts have started and could both see one press.
        for (int round = 0; round < 2; round++)
        {
            Press(host, Key.Escape);
            Assert.True(Shown("ExitPanel"), $"round {round}");
            Assert.False(Shown("MainMenuPanel"));
            Press(host, Key.Escape);
            Assert.False(Shown("ExitPanel"));
            Assert.True(Shown("MainMenuPanel"));
        }
        Assert.False(Engine.Current.QuitRequested);
    }

    [Fact]
    public void Arrow_keys_step_through_the_garage_and_stop_at_both_ends()
    {
        using var host = MenuKit.Game();
        host.Start(SceneCatalog.Garage);
        host.Run(1);
        Press(host, Key.Left);
        Assert.Equal(0, PlayerPrefs.GetInt("CurrnetTruck"));
        for (int i = 0; i < 7; i++) Press(host, Key.Right);
        Assert.Equal(4, PlayerPrefs.GetInt("CurrnetTruck"));
        Press(host, Key.Left);
        Assert.Equal(3, PlayerPrefs.GetInt("CurrnetTruck"));
        Assert.DoesNotContain(host.Log, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
