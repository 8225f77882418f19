/*
 * Runs the two consent components, UmpConsentManager and GDPRScript, in a scene of a fresh AdsKit.
 * A test sets ConsentInformation.Config before the step that reads it, then runs a second of
 * frames, because the components do their work over frames and not while being added. The outcome
 * is read from the kit's log, the stored answer, the time scale and the agreed flag.
 */
using Twisto.Ads;
using Twisto.Platform;
using Twisto.Platform.Ads;

namespace Twisto.Tests.Ads;

public class ConsentComponentTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData("no network", false)]
    public void The_consent_manager_always_releases_time_and_records_agreement_only_on_success(string? updateError, bool agreed)
    {
        using var kit = new AdsKit();
        ConsentInformation.Config.UpdateError = updateError;
        UmpConsentManager? ump = null;
        kit.Host.Scene(() => ump = new GameObject("ump").AddComponent<UmpConsentManager>());
        // Time starts frozen, so the 1 checked below can only mean it was released, after a failed
        // update as well as a good one.
        Time.timeScale = 0f;
        kit.Seconds(1);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(agreed ? 1 : 0, PreferenceManager.Get_PrivacyPolicyAgreeStatus());
        Assert.Equal(agreed, kit.Log.Contains("KX >> UMP:ConsetGathered"));
        Assert.Equal(agreed, kit.Log.Contains("KX >> UMP:LoadingAndShowingForm"));
        if (!agreed) Assert.Contains(kit.Log, l => l.Contains("no network", StringComparison.Ordinal));
        // It never starts the ads SDK.
        Assert.DoesNotContain("KX >> Admob:AttemptingInit", kit.Log);
    }

    [Fact]
    public void Withdrawing_forgets_the_answer_first_and_keeps_the_agreed_flag_until_asked_again()
    {
        using var kit = new AdsKit();
        UmpConsentManager? ump = null;
        kit.Host.Scene(() => ump = new GameObject("ump").AddComponent<UmpConsentManager>());
        kit.Seconds(1);
        Assert.Equal(true, ConsentInformation.StoredAnswer);
        // Headless consent goes off before the withdrawal, so the renewed question ends in false
        // where the first gave true.
        ConsentInformation.Config.HeadlessConsents = false;
        ump!.WithdrawConsent();
        Assert.Null(ConsentInformation.StoredAnswer);
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
        Assert.Equal(1, PreferenceManager.Get_PrivacyPolicyAgreeStatus());
        kit.Seconds(1);
        Assert.Equal(false, ConsentInformation.StoredAnswer);
        // One line comes from the start and one from the withdrawal, which asks again with nothing
        // but frames run in between.
        Assert.Equal(2, kit.Count("KX >> UMP:ConsetGathered"));
    }

    [Theory]
    [InlineData(true, "KX >> UMP:IsConsentFormAvailable :True", false)]
    [InlineData(false, "KX >> UMP:IsConsentFormAvailable :False", true)]
    public void The_stand_alone_check_loads_a_form_only_when_none_is_available(bool testDevice, string line, bool loads)
    {
        using var kit = new AdsKit();
        if (!testDevice) ConsentInformation.Config.DeviceHashedId = "00000000000000000000000000000000";
        kit.Host.Scene(() => new GameObject("gdpr").AddComponent<GDPRScript>());
        kit.Seconds(1);
        Assert.Contains("KX >> UMP:Requesting", kit.Log);
        Assert.Contains(line, kit.Log);
        // The form is loaded exactly when the availability line says False, so the two
        // expectations are opposites.
        Assert.Equal(loads, kit.Log.Contains("KX >> UMP:LoadConsentForm :"));
        Assert.Equal(1f, Time.timeScale);
    }
}
