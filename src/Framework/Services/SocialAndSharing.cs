using Engine;

namespace Vardek;

/// <summary>
/// The game's store page and rating link, and the share sheet, reached through the device services.
/// The address and the package identifier are project settings.
/// </summary>
public static partial class SocialAndSharing
{
    /// <summary>The store app's package, which the rating link is meant for.</summary>
    public const string StorePackage = "com.android.vending";
    const string DetailsPath = "/store/apps/details?id=";

    /// <summary>Opens the game's store web page in the system's browser.</summary>
    public static void OpenPage()
    {
        var url = StorePageUrl();
        if (!DeviceServices.Current.OpenUrl(url)) Log.Warning($"Could not open the store page {url}");
    }

    /// <summary>Opens the game's page in the store app, for rating.</summary>
    public static void RateUs() =>
        new IntentClass().SetView(StorePackage, "market://details?id=" + Uri.EscapeDataString(ProjectSettings.Current.Identifier)).Start();

    /// <summary>Offers text (and the file it was saved to) to the system's sharing; failures are swallowed.</summary>
    public static void ShareText(string title, string message, string? filePath = null)
    {
        try
        {
            DeviceServices.Current.Share(title ?? string.Empty, message ?? string.Empty, filePath);
        }
#pragma warning disable CA1031 // sharing is best effort: nothing about it may stop the game
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    /// <summary>
    /// The web page of the game in the store: the configured address followed by the escaped identifier when the
    /// address already ends in its query ("...details?id="), else the address with the details path and query.
    /// </summary>
    public static string StorePageUrl()
    {
        var settings = ProjectSettings.Current;
        var address = settings.StoreAddress.Trim();
        var id = Uri.EscapeDataString(settings.Identifier);
        if (address.EndsWith('=')) return address + id;
        return address.TrimEnd('/') + DetailsPath + id;
    }
}
