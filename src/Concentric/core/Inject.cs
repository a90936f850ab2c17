namespace Concentric.Core;

/// <summary>Marks an instance field or property to be filled from the injection map.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class Inject : Attribute
{
}
