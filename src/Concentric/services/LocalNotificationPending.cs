using Concentric.Engine;

namespace Concentric.Services;

/// <summary>A notification waiting for its time, as the desktop stand-in keeps it.</summary>
public sealed record LocalNotificationPending(int Id, DateTime DueUtc, string Title, string Message, Color SmallIconColor, string SmallIcon);
