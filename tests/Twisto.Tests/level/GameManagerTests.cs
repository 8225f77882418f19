/*
 * Exercises the GameManager through its public button methods in the level scene built by
 * LevelFixture, checking panels, time scale, stored preferences, scene changes and the calls made
 * to a fake ad service. Each test gets its own host from Start, which has already loaded the level
 * and run one frame. Gm reads GameManager.inst on every use, so after a reload it means the new
 * manager; tests that compare across a reload keep the old one in a local.
 */
using Twisto.Level;
using Twisto.Platform;
using static Twisto.Tests.Level.LevelFixture;

namespace Twisto.Tests.Level;

public class GameManagerTests
{
    /// <summary>
    /// The fixture has twenty levels, indexes 0 to 19, so 20 is one past the end. It wraps to 0, is
    /// written back, and the label shows the index plus one.
    /// </summary>
    [Fact]
    public void A_level_start_with_LevelNum_20_plays_level_0_and_stores_it()
    {
        using var host = Start(levelNum: 20, prefs: () => PlayerPrefs.SetInt("TotalScore", 1234));
        Assert.Equal(0, PlayerPrefs.GetInt("LevelNum"));
        Assert.True(Gm.Levels[0]!.activeSelf);
        Assert.True(Gm.ObjectivePanel[0]!.activeSelf);
        Assert.Equal("1", Gm.LeveLTextShow!.text);
        Assert.False(Gm.Rcc_CanvusPanel!.activeSelf);
        Assert.False(Gm.BikeControls!.activeSelf);
        Assert.Equal("1234", Gm.ShowScoreOn[1]!.text);
        Gm.ObjPanelBtn();
        Assert.True(Gm.Rcc_CanvusPanel.activeSelf);
        Assert.False(Gm.ObjectivePanel[0]!.activeSelf);
    }

    [Fact]
    public void Pausing_stops_time_and_music_and_resuming_restores_time_but_not_the_music()
    {
        using var host = Start(AdsMode.Working);
        PlayerPrefs.SetFloat("MusicVolumeGamePlay", 0.4f);
        Gm.AudioSoruceMusic!.Play();
        Gm.pausePannel();
        Assert.True(Gm.PausePannel!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, AudioListener.volume);
        Assert.False(Gm.AudioSoruceMusic.isPlaying);
        // Only the last two calls are compared, because the level start may have made ad calls of
        // its own.
        Assert.Equal(new[] { "ShowMediumBanner(BottomLeft)", "ShowSmallBanner(Top)" }, Service!.Calls.TakeLast(2));
        // The volume preference was written after the start, so it is this frame that has to pick
        // it up, even with the time scale at 0.
        host.Run(1);
        Assert.Equal(0.4f, Gm.AudioSoruceMusic.volume);

        Gm.RetrunGamePlay();
        Assert.False(Gm.PausePannel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Gm.AudioSoruceMusic.isPlaying);
        Assert.Contains("Pause panel false", host.Log);
        Assert.Equal(new[] { "HideMediumBannerEvent", "ShowSmallBanner(Top)" }, Service.Calls.TakeLast(2));
    }

    /// <summary>
    /// The columns are the level played and the unlock stored, then both after the press. Level 4
    /// with unlock 2 gives 5 and 3: the unlock rises by one and does not jump to the level. Level
    /// 19 stores 20, the value that the next level start turns into 0.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 5, 3)] // one step per press, even far ahead
    [InlineData(2, 5, 3, 5)] // a replayed level leaves the unlock alone
    [InlineData(5, 5, 6, 6)]
    [InlineData(19, 19, 20, 20)]
    public void NextBtn_moves_on_and_unlocks_one_step_then_reloads_the_level(int level, int unlocked, int nextLevel, int nextUnlocked)
    {
        using var host = Start(levelNum: level, prefs: () => { PlayerPrefs.SetInt("LevelUnloedd", unlocked); PlayerPrefs.SetInt("LevelInt", 7); });
        Gm.NextBtn();
        Assert.Equal(nextLevel, PlayerPrefs.GetInt("LevelNum"));
        Assert.Equal(nextUnlocked, PlayerPrefs.GetInt("LevelUnloedd"));
        Assert.Equal(8, PlayerPrefs.GetInt("LevelInt"));
        Assert.True(Gm.LoadingScren!.activeSelf);
        Assert.False(Gm.Levels[level]!.activeSelf);
        // Held in a local because Gm would follow the reload. The same manager is still there at
        // 2.9 seconds and a new one by 3.1.
        var first = Gm;
        host.RunSeconds(2.9f);
        Assert.Same(first, GameManager.inst);
        host.RunSeconds(0.2f);
        Assert.NotSame(first, GameManager.inst);
        // Two loads in total: the one made by Start and the reload.
        Assert.Equal(2, host.Log.Count(l => l == "Scene loaded: 3 Level"));
    }

    [Fact]
    public void Rcc_Active_twice_moves_the_car_body_once_but_hands_over_each_time()
    {
        using var host = Start();
        var body = Gm.Cars!.transform.GetChild(0).GetChild(0);
        // Child index 6 is the seventh slot, which is why the fixture gives the transporter seven
        // children.
        var slot = Gm.RccTruck_Controller!.transform.GetChild(6);
        Gm.Rcc_Active();
        Assert.Same(slot, body.parent);
        Assert.Equal(1, Gm.ValueForInovk);
        Assert.False(GameObject.Find("Park colliders")!.GetComponent<BoxCollider>()!.enabled);
        Assert.False(Gm.Cars.GetComponent<WaypointsManger>()!.enabled);
        Assert.False(Gm.Cars.GetComponent<CheckParkingPoints>()!.enabled);
        host.RunSeconds(2.05f);
        Assert.False(Gm.RotatingCam!.activeSelf);

        // A second body where the first was: it must stay put.
        var second = new GameObject("Second", Gm.Cars.transform.GetChild(0)).transform;
        second.SetAsFirstSibling();
        Gm.RotatingCam.SetActive(true);
        // The camera and this component are switched back on so that the second call has something
        // to change; otherwise the repeated hand-over could not be told from no action.
        Gm.Cars.GetComponent<WaypointsManger>()!.enabled = true;
        Gm.Rcc_Active();
        // The second body still hangs under the car's root, so the move is limited to the first
        // call while the rest of the hand-over repeats.
        Assert.Same(Gm.Cars.transform.GetChild(0), second.parent);
        Assert.False(Gm.Cars.GetComponent<WaypointsManger>()!.enabled);
        host.RunSeconds(2.05f);
        Assert.False(Gm.RotatingCam.activeSelf);
    }

    [Fact]
    public void A_rewarded_advert_that_is_not_ready_only_starts_both_loads_and_a_shown_one_pays_500_once()
    {
        using var host = Start(AdsMode.Working, prefs: () => PlayerPrefs.SetInt("TotalScore", 40));
        // Drops the calls made during the level start, so the exact list below covers this one
        // press.
        Service!.Calls.Clear();
        Gm.addRewardThroughAdds();
        Assert.Equal(new[] { "IsRewardedAdReady", "IsRewardedInterstitialAdReady", "LoadRewardedVideo", "LoadRewardedInterstitial" }, Service.Calls);
        Assert.Equal(40, PlayerPrefs.GetInt("TotalScore"));

        Service.RewardedReady = true;
        Gm.addRewardThroughAdds();
        Assert.Equal("ShowRewardedVideo", Service.Calls[^1]);
        // Showing the advert pays nothing yet. The 500 is added when the reward callback runs,
        // taking 40 to 540.
        Assert.Equal(40, PlayerPrefs.GetInt("TotalScore"));
        Service.LastReward!();
        Assert.Equal(540, PlayerPrefs.GetInt("TotalScore"));
    }

    /// <summary>
    /// Nine operations in two modes give eighteen cases. The working service is left out, as these
    /// cases are about ads being absent or throwing.
    /// </summary>
    public static TheoryData<string, AdsMode> Operations()
    {
        var d = new TheoryData<string, AdsMode>();
        foreach (var op in new[] { "start", "pausePannel", "RetrunGamePlay", "Home", "CompletedMethod", "NextBtn", "Retry", "addRewardThroughAdds", "ExitLevelFail" })
            foreach (var mode in new[] { AdsMode.None, AdsMode.Throwing })
                d.Add(op, mode);
        return d;
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Every_operation_completes_without_an_ad_service_or_with_one_that_throws(string op, AdsMode mode)
    {
        using var host = Start(mode, levelNum: 2);
        Assert.True(Gm.Levels[2]!.activeSelf); // the level start itself got through
        // Remembers the log length after the start, so the final check looks only at lines written
        // by the operation.
        int errors = host.Log.Count;
        // A fixed reference is needed because Retry replaces GameManager.inst during the case.
        var gm = Gm;
        switch (op)
        {
            case "start":
                Assert.Equal(1f, Time.timeScale);
                Assert.True(gm.ObjectivePanel[2]!.activeSelf);
                break;
            case "pausePannel":
                gm.pausePannel();
                Assert.Equal((0f, 0f), (Time.timeScale, AudioListener.volume));
                break;
            case "RetrunGamePlay":
                gm.pausePannel();
                gm.RetrunGamePlay();
                Assert.Equal(1f, Time.timeScale);
                break;
            case "Home":
                gm.pausePannel();
                gm.Home();
                Assert.True(gm.ScoreManger!.activeSelf);
                Assert.False(gm.PausePannel!.activeSelf);
                host.RunSeconds(4.05f);
                // Build index 1 is the main menu in the fixture's scene list.
                Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
                break;
            case "CompletedMethod":
                gm.CompletedMethod();
                host.RunSeconds(5.05f);
                Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
                break;
            case "NextBtn":
                gm.NextBtn();
                Assert.Equal(3, PlayerPrefs.GetInt("LevelNum"));
                break;
            case "Retry":
                gm.Retry();
                host.Run(1);
                Assert.NotSame(gm, GameManager.inst);
                break;
            case "addRewardThroughAdds":
                gm.addRewardThroughAdds();
                Assert.Equal(0, PlayerPrefs.GetInt("TotalScore"));
                break;
            case "ExitLevelFail":
                gm.LevelFailed!.SetActive(true);
                gm.ExitLevelFail();
                Assert.False(gm.LevelFailed.activeSelf);
                break;
        }
        Assert.DoesNotContain(host.Log.Skip(errors), l => l.Contains("Exception"));
    }
}
