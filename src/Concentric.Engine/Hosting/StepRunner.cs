namespace Concentric.Engine.Hosting;

/// <summary>
/// A headless test as a list of steps over frames: do something, wait until a condition holds (with a
/// frame limit), check something. <see cref="Run"/> executes them in order and names the step that failed.
/// </summary>
public sealed class StepRunner(HeadlessHost host)
{
    private readonly List<(string Name, Action Body)> _steps = new();

    public StepRunner Do(string name, Action action)
    {
        _steps.Add((name, action));
        return this;
    }

    public StepRunner Frames(int count)
    {
        _steps.Add(($"{count} frames", () => host.Step(count)));
        return this;
    }

    public StepRunner Seconds(double seconds)
    {
        _steps.Add(($"{seconds} s", () => host.AdvanceTime(seconds)));
        return this;
    }

    public StepRunner WaitUntil(string name, Func<bool> condition, int maxFrames = 600)
    {
        _steps.Add((name, () => host.RunUntil(condition, maxFrames, name)));
        return this;
    }

    /// <summary>A check: a false result, or an error thrown by the check, fails the run.</summary>
    public StepRunner Assert(string name, Func<bool> check)
    {
        void Check()
        {
            if (!check())
            {
                throw new StepFailedException($"Check '{name}' failed.{host.LastErrors()}");
            }
        }

        _steps.Add((name, Check));
        return this;
    }

    public StepRunner Assert(string name, Action check)
    {
        _steps.Add((name, check));
        return this;
    }

    public void Run()
    {
        for (var i = 0; i < _steps.Count; i++)
        {
            var (name, body) = _steps[i];
            try
            {
                body();
            }
            catch (StepFailedException)
            {
                throw;
            }
            catch (Exception exception)
            {
                throw new StepFailedException($"Step {i + 1} '{name}' failed: {exception.Message}", exception);
            }
        }
    }
}
