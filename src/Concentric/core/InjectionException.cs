/*
 * Reports a failed alias mapping or member injection, with the underlying failure as inner
 * exception where given.
 */
namespace Concentric.Core;

public sealed class InjectionException : Exception
{
    public InjectionException(string message)
        : base(message)
    {
    }

    public InjectionException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
