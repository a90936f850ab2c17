using System.Text.Json.Serialization;

namespace Concentric.UI;

/// <summary>Every view the dialogs service can create; the settings link each name to a template, by name.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<ViewName>))]
public enum ViewName
{
    LoadingScreen = 0,
    AlertDialog = 1,
    GameScreen = 2,
    LevelListScreen = 3,
    CongratsScreen = 4,
    LevelCompleteDialog = 5,
    ReplayScreen = 6,
    SettingsDialog = 7,
    RateUsDialog = 8,
    PrivacyDialog = 9,
    LoseDialog = 11,
    GetBoosterDialog = 12,
    NoInternetDialog = 13,
    ConfirmDialog = 14,
    HelpDialog = 15,
    NewColorDialog = 16,
    CongratsDialog = 17,
    UnlockBoosterDialog = 18,
}
