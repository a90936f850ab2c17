/*
 * Coalesces redraw requests through a small state machine: Start activates the component and asks
 * for the first draw, Invalidate queues Validate with no delay, and Validate cancels a queued call
 * and runs _Draw. While the state is Inactive, before Start or after OnDestroy, both requests
 * return without effect.
 */
using System.Diagnostics.CodeAnalysis;
using Concentric.Engine;

namespace Concentric.Services;

/// <summary>A component that redraws when asked, at most once per frame however often it is asked.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "The hooks keep their framework names.")]
public abstract class LazyDrawComponent : Component
{
    public static readonly string ValidationMethodName = "Validate";

    private State _state = State.Inactive;

    public enum State : byte
    {
        Inactive = 0,
        Active = 1,
        WaitValidation = 2,
    }

    public State DrawState => _state;

    public void Invalidate()
    {
        if (_state == State.Inactive)
        {
            return;
        }

        _state = State.WaitValidation;
        Invoke(Validate, 0f);
    }

    public void Validate()
    {
        if (_state == State.Inactive)
        {
            return;
        }

        if (_state == State.WaitValidation)
        {
            CancelInvoke(Validate);
        }

        // Set before _Draw, so an Invalidate made while drawing queues another redraw and its
        // WaitValidation state isn't overwritten.
        _state = State.Active;
        _Draw();
    }

    protected override void Start()
    {
        _Start();
        _state = State.Active;
        Invalidate();
    }

    protected override void OnDestroy()
    {
        _OnTeardown();
        CancelInvoke(Validate);
        _state = State.Inactive;
    }

    protected virtual void _Draw()
    {
    }

    protected virtual void _OnTeardown()
    {
    }

    protected virtual void _Start()
    {
    }
}
