/*
 * Pins down behaviour that the game's advert callers rely on: how event names are rewritten, when
 * adverts are allowed, the preference defaults and enumeration values, and how guarded calls treat
 * a failing service. Each test creates its own host first, then reads or writes preferences and
 * scenes through static calls. The last test puts a FakeAds in a scene and reads its recorded
 * calls to see how far a call got.
 */
using Twisto.Ads;
using Twisto.Platform;

namespace Twisto.Tests.Ads;

public class AdContractTests
{
    [Theory]
    [InlineData("KX >> Admob:iad:LoadRequest_H_Ecpm", "KX >> Admob_iad_LoadRequest_H_Ecpm")]
    [InlineData("level.start", "level_start")]
    [InlineData("a:b.c:d.e", "a_b_c_d_e")]
    [InlineData("plain", "plain")]
    public void Design_event_names_lose_their_colons_and_full_stops(string name, string expected)
    {
        using var host = TestHost.Create();
        Assert.Equal(expected, Constant.LogDesignEvent(name));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-3, false)]
    public void Adverts_are_allowed_only_while_RemoveAds_reads_zero(int? removeAds, bool allowed)
    {
        using var host = TestHost.Create();
        // For null the key stays unwritten, so that case covers the default read, while 0 covers a
        // stored zero.
        if (removeAds is int v) PlayerPrefs.SetInt("RemoveAds", v);
        Assert.Equal(allowed, PreferenceManager.GetAdsStatus());
    }

    [Fact]
    public void Preference_defaults_and_the_enumerations_keep_their_values()
    {
        using var host = TestHost.Create();
        Assert.Equal(200, PreferenceManager.RewardToBeGiven);
        Assert.Equal(0, PreferenceManager.GetRewardStatus());
        Assert.Equal(0, PreferenceManager.Get_PrivacyPolicyAgreeStatus());
        PreferenceManager.Set_PrivacyPolicyAgreeStatus(1);
        Assert.Equal(1, PlayerPrefs.GetInt("PrivacyPolicyAgreeStatus"));
        Assert.Equal(new[] { 0, 1, 2, 3 }, Enum.GetValues<AdLoadingStatus>().Select(v => (int)v));
        Assert.Equal(new[] { 0, 1 }, Enum.GetValues<AdType>().Select(v => (int)v));
        // GetNames returns names in order of their values, so reordering the positions fails here
        // as well as renaming one.
        Assert.Equal(new[] { "Top", "Bottom", "TopLeft", "TopRight", "BottomLeft", "BottomRight", "Center" }, Enum.GetNames<BannerPosition>());
    }

    [Fact]
    public void The_guarded_helper_finds_the_service_across_scenes_and_swallows_its_failures()
    {
        using var host = TestHost.Create();
        FakeAds ads = null!;
        host.Scene(() =>
        {
            var go = new GameObject("Ads");
            ads = go.AddComponent<FakeAds>();
            EngineObject.DontDestroyOnLoad(go);
        });
        // Loading a second scene would remove the object, were it not marked DontDestroyOnLoad.
        host.Scene(() => new GameObject("Other"));
        Assert.Same(ads, AdCalls.Find());
        ads.Throws = true;
        bool after = false;
        AdCalls.Guarded(() => { AdCalls.InterstitialPattern(); after = true; });
        // Guarded returned normally, yet the flag is unset: the exception ended the action at its
        // first service call.
        Assert.False(after);
        Assert.Equal(new[] { "IsInterstitialAdReady" }, ads.Calls);
        ads.Throws = false;
        ads.hideMediumBanner();
        Assert.Equal("HideMediumBannerEvent", ads.Calls[^1]);
    }
}
