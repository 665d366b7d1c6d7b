/*
 * Plain data with no logic: a flat set of strings, reached through KivoConfig.Metrix. That
 * property returns the instance held in the static data, and a configuration download replaces
 * only the dynamic data, so these identifiers stay as they are when one is accepted.
 */
namespace Kivo.Config;

/// <summary>Identifiers of the attribution events; each comes as a plain and a unique one, sent together.</summary>
[Serializable]
public sealed class MetrixEvents
{
    /// <summary>
    /// Only the shared name ties a field to its Unique partner, so calling code has to pick both
    /// itself.
    /// </summary>
    public string adShow = string.Empty;
    public string adShowUnique = string.Empty;
    public string adLoad = string.Empty;
    public string adLoadUnique = string.Empty;
    public string adNotAvailable = string.Empty;
    public string adNotAvailableUnique = string.Empty;
    public string adClose = string.Empty;
    public string adCloseUnique = string.Empty;
    public string adBannerShow = string.Empty;
    public string adBannerShowUnique = string.Empty;
    public string adBannerClick = string.Empty;
    public string adBannerClickUnique = string.Empty;
    public string adCrossShow = string.Empty;
    public string adCrossShowUnique = string.Empty;
    public string adCrossClick = string.Empty;
    public string adCrossClickUnique = string.Empty;
    /// <summary>
    /// The steps 5, 10, 20 and 50 are separate fields, not a list, so another step needs its own
    /// pair.
    /// </summary>
    public string levelEnd5 = string.Empty;
    public string levelEnd5Unique = string.Empty;
    public string levelEnd10 = string.Empty;
    public string levelEnd10Unique = string.Empty;
    public string levelEnd20 = string.Empty;
    public string levelEnd20Unique = string.Empty;
    public string levelEnd50 = string.Empty;
    public string levelEnd50Unique = string.Empty;
}
