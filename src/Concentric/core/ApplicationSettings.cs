namespace Concentric.Core;

/// <summary>Build and store information.</summary>
public class ApplicationSettings : ISettings
{
    public string androidBundle = "";
    public string androidLeaderBoardRatingName = "";
    public string appLink = "";
    public string appMetricApiKey = "";
    public string appVersion = "0.0.0";
    public string appVersionCode = "";
    public string appVersionPun = "";
    public string deployHash = "";
    public string deployHashPrefix = "";
    public string deployVersion = "";
    public string iosAppleId = "";
    /// <summary>The publisher's privacy-policy page, opened from the privacy and settings dialogs.</summary>
    public string privacyPolicyLink = "";
    public bool production;
    public string supportEmail = "";
}
