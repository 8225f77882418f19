/*
 * Runs two separate consent flows on the platform's ConsentInformation and ConsentForm, each begun
 * by its component's Start. UmpConsentManager asks for an update, lets the form show if it is
 * required, and writes the agreement through PreferenceManager. GDPRScript asks for the same
 * update but loads and shows the form itself, then loads another after each showing. Both continue
 * in callbacks, and an error ends either flow with a log entry and no retry.
 */
using Twisto.Platform;
using Twisto.Platform.Ads;

namespace Twisto.Ads;

/// <summary>Asks for consent whenever its scene starts and records the agreement; never starts the ads SDK.</summary>
public sealed class UmpConsentManager : MonoBehaviour
{
    protected override void Start() => RequestConsentAgain();

    public void RequestConsentAgain()
    {
        var debug = new ConsentDebugSettings
        {
            DebugGeography = DebugGeography.EEA,
            TestDeviceHashedIds = new List<string> { AdsSettings.Current.TestDeviceId },
        };
        var request = new ConsentRequestParameters { ConsentDebugSettings = debug, TagForUnderAgeOfConsent = false };
        EngineLog.Log("KX >> UMP:Requesting");
        ConsentInformation.Update(request, OnConsentInfoUpdated);
    }

    public void OnConsentInfoUpdated(FormError? consentError)
    {
        if (consentError is not null)
        {
            // Time runs at normal speed again even on failure, so a scene paused during the
            // request does not stay frozen.
            Time.timeScale = 1f;
            EngineLog.Error(consentError.ToString());
            return;
        }
        EngineLog.Log("KX >> UMP:LoadingAndShowingForm");
        ConsentForm.LoadAndShowConsentFormIfRequired(formError =>
        {
            Time.timeScale = 1f;
            if (formError is not null)
            {
                EngineLog.Error(formError.ToString());
                return;
            }
            EngineLog.Log("KX >> UMP:ConsetGathered");
            // Reached on any callback without an error; after an error the stored value keeps what
            // it had, 0 if it was never written.
            PreferenceManager.Set_PrivacyPolicyAgreeStatus(1);
        });
    }

    public void WithdrawConsent()
    {
        // The reset must come first, so that the new request starts from cleared consent state and
        // not from the earlier answer.
        ConsentInformation.Reset();
        RequestConsentAgain();
    }
}

/// <summary>A stand-alone consent check that keeps a fresh consent form loaded; it does not touch the ads manager.</summary>
public sealed class GDPRScript : MonoBehaviour
{
    public ConsentForm? _consentForm;

    protected override void Start()
    {
        var debug = new ConsentDebugSettings
        {
            DebugGeography = DebugGeography.EEA,
            TestDeviceHashedIds = new List<string> { AdsSettings.Current.TestDeviceId },
        };
        var request = new ConsentRequestParameters { ConsentDebugSettings = debug, TagForUnderAgeOfConsent = false };
        Logging.Log("KX >> UMP:Requesting");
        ConsentInformation.Update(request, OnConsentInfoUpdated);
    }

    private void OnConsentInfoUpdated(FormError? error)
    {
        if (error is not null)
        {
            EngineLog.Error(error.ToString());
            return;
        }
        bool available = ConsentInformation.IsConsentFormAvailable();
        Logging.Log("KX >> UMP:IsConsentFormAvailable :" + (available ? "True" : "False"));
        if (!available) LoadConsentForm();
    }

    public void LoadConsentForm()
    {
        Logging.Log("KX >> UMP:LoadConsentForm :");
        ConsentForm.Load(OnLoadConsentForm);
    }

    private void OnLoadConsentForm(ConsentForm? consentForm, FormError? error)
    {
        if (error is not null)
        {
            EngineLog.Error(error.ToString());
            return;
        }
        _consentForm = consentForm;
        Logging.Log("KX >> UMP:OnLoadConsentForm :");
        // The form is kept whatever the status, but shown at once only for status 2.
        if ((int)ConsentInformation.ConsentStatus == 2) _consentForm?.Show(OnShowForm);
    }

    private void OnShowForm(FormError? error)
    {
        if (error is not null)
        {
            EngineLog.Error(error.ToString());
            return;
        }
        Logging.Log("KX >> UMP:OnShowForm :");
        // A shown form is spent, so a new one is loaded; OnLoadConsentForm shows that one too if
        // the status is still 2.
        LoadConsentForm();
    }
}
