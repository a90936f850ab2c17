/*
 * Adds the local notification, preference and vibration services in Awake, in that order, and
 * keeps each returned instance in a property. The properties are null before Awake, so read them
 * only afterwards.
 */
using Concentric.Audio;
using Concentric.Data;
using Concentric.Services;

namespace Concentric.Core;

public sealed class NativeSubsystem : Subsystem
{
    public LocalNotificationService LocalNotificationService { get; private set; } = null!;

    public PreferenceService PreferenceService { get; private set; } = null!;

    public VibrationService VibrationService { get; private set; } = null!;

    protected override void Awake()
    {
        LocalNotificationService = AddService<LocalNotificationService>();
        PreferenceService = AddService<PreferenceService>();
        VibrationService = AddService<VibrationService>();
    }
}
