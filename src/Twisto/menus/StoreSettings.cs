using Twisto.Platform;

namespace Twisto.Menus;

/// <summary>The "store" section of settings.json: the store listing opened by rate and the link carried by share.</summary>
public static class StoreSettings
{
    public const string ListingField = "store.listingUrl";
    public const string ShareLinkField = "store.shareLink";
    public const string DefaultListing = "https://play.google.com/store/apps/details?id=com.twisto.truckparking";

    public static string ListingUrl => GameSettings.GetString(ListingField, DefaultListing);
    public static string ShareLink => GameSettings.GetString(ShareLinkField, DefaultListing);

    /// <summary>Both addresses must be https addresses; a bad one names its field.</summary>
    public static void Validate()
    {
        Check(ListingField, ListingUrl);
        Check(ShareLinkField, ShareLink);
    }

    private static void Check(string field, string value)
    {
        if (!SystemBrowser.IsHttpsAddress(value)) throw new SettingsException(field, $"must be an https address, not '{value}'");
    }
}
