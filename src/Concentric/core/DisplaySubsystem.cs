/*
 * Adds the level loader, dialogs and locale services, in that order, when Awake runs. Until then
 * the properties hold null despite their non-nullable types.
 */
using Concentric.Services;
using Concentric.UI;

namespace Concentric.Core;

public sealed class DisplaySubsystem : Subsystem
{
    public LevelLoaderService LevelLoaderService { get; private set; } = null!;

    public DialogsService DialogsService { get; private set; } = null!;

    public LocaleService LocaleService { get; private set; } = null!;

    protected override void Awake()
    {
        LevelLoaderService = AddService<LevelLoaderService>();
        DialogsService = AddService<DialogsService>();
        LocaleService = AddService<LocaleService>();
    }
}
