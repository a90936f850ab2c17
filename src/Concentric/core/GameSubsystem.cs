/*
 * Adds the options, player data, VFX and tutorial services in Awake, each kept in a property with
 * a private setter. A read before Awake gives null, which the null! initialisers hide from the
 * compiler.
 */
using Concentric.Data;
using Concentric.Game;

namespace Concentric.Core;

public sealed class GameSubsystem : Subsystem
{
    public GameOptionsService GameOptionsService { get; private set; } = null!;

    public PlayerDataService PlayerDataService { get; private set; } = null!;

    public VFXService VFXService { get; private set; } = null!;

    public TutorialService TutorialService { get; private set; } = null!;

    protected override void Awake()
    {
        GameOptionsService = AddService<GameOptionsService>();
        PlayerDataService = AddService<PlayerDataService>();
        VFXService = AddService<VFXService>();
        TutorialService = AddService<TutorialService>();
    }
}
