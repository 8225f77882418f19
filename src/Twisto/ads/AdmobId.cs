/*
 * Keeps advert identifiers as plain mutable data; nothing here checks a value or picks a tier, so
 * a caller must match field to tier itself.
 */
namespace Twisto.Ads;

/// <summary>The application identifier and the fifteen ad unit identifiers (five kinds by three tiers).</summary>
public sealed class AdmobId
{
    public string ADMOB_APP_ID = "";
    public string ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM = "";
    public string ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM = "";
    public string ADMOB_INTERTITIAL_AD_ID_LOW_ECPM = "";
    /// <summary>
    /// Both banner kinds have a double underscore before ECPM, so a name patterned on the
    /// interstitial fields won't compile.
    /// </summary>
    public string ADMOB_BANNER_AD_ID_HIGH__ECPM = "";
    public string ADMOB_BANNER_AD_ID_MEDIUM__ECPM = "";
    public string ADMOB_BANNER_AD_ID_LOW__ECPM = "";
    public string ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM = "";
    public string ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM = "";
    public string ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM = "";
    /// <summary>
    /// From here the tier word is in mixed case, High rather than HIGH.
    /// </summary>
    public string ADMOB_REWARDED_AD_ID_High_ECPM = "";
    public string ADMOB_REWARDED_AD_ID_Medium_ECPM = "";
    public string ADMOB_REWARDED_AD_ID_Low_ECPM = "";
    public string ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM = "";
    public string ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM = "";
    public string ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM = "";
}
