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
    public bool production;
    public string supportEmail = "";
}
