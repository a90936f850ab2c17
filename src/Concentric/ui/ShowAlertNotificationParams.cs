/*
 * Carries an alert's texts, alignments, payload and answer callback from sender to receiver; its
 * own properties are init-only, so they are fixed once the object is built.
 */
using System.Globalization;
using Concentric.Core;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>The payload of <see cref="NotificationType.ShowAlert"/>: what the alert shows and who hears the answer.</summary>
public class ShowAlertNotificationParams : NotificationParams
{
    public AlertDialogType AlertType { get; init; }

    public string? Title { get; init; }

    public TextAlignment TitleAlignment { get; init; } = TextAlignment.Center;

    public string? Body { get; init; }

    public TextAlignment BodyAlignment { get; init; } = TextAlignment.Center;

    public object? Payload { get; init; }

    public AlertCloseHandler? CloseDelegate { get; init; }

    public string? PositiveButtonText { get; init; }

    public string? NegativeButtonText { get; init; }

    /// <summary>
    /// Null values print as nothing, so an alert without a title gives "Title=,". The two
    /// alignments are left out, so alerts differing only there print the same.
    /// </summary>
    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "[ShowAlertNotificationParams: AlertType={0}, CloseDelegate={1}, Payload={2}, Title={3}, Body={4}, PositiveButtonText={5}, NegativeButtonText={6}]",
        AlertType, CloseDelegate, Payload, Title, Body, PositiveButtonText, NegativeButtonText);
}
