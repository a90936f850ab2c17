namespace Concentric.Services;

/// <summary>The kinds of local notification; the value is also the notification's id, so one of each kind can be pending.</summary>
public enum LocalNotificationType
{
    None = 0,
    ChestOpen = 1,
    FreeChestReady = 2,
    NewDailyMission = 3,
    ReadyForChestOpen = 4,
    NextDayLaunch24 = 5,
    NextDayLaunch48 = 6,
    KeyBankFull = 7,
}
