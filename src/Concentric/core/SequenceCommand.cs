using Concentric.Engine;

namespace Concentric.Core;

/// <summary>
/// Runs its commands one after another; a failed command ends the sequence. The sequence starts on
/// creation, so a subclass adds its commands in <see cref="OnAppInitialized"/> before calling the base.
/// </summary>
public class SequenceCommand : DIBehaviour
{
    public const string OBJECT_NAME = "SequenceCommand";

    private readonly List<BaseCommand> _commands = new();

    public IReadOnlyList<BaseCommand> Commands => _commands;

    public static T Create<T>() where T : SequenceCommand, new() => new SceneObject(OBJECT_NAME).AddComponent<T>();

    public void AddCommand(BaseCommand command) => _commands.Add(command);

    public void Execute() => ExecuteNext();

    protected override void OnAppInitialized()
    {
        SceneObject.DontDestroyOnLoad();
        ExecuteNext();
    }

    private void ExecuteNext()
    {
        if (_commands.Count == 0)
        {
            End();
            return;
        }

        var command = _commands[0];
        App.Log("Next command => " + command);
        _commands.RemoveAt(0);
        command.Complete += OnCommandComplete;
        command.Execute();
    }

    private void OnCommandComplete(bool success)
    {
        if (success)
        {
            ExecuteNext();
        }
        else
        {
            End();
        }
    }

    private void End()
    {
        _commands.Clear();
        Runtime.Destroy(SceneObject);
    }
}
