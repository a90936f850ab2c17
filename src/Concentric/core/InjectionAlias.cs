namespace Concentric.Core;

/// <summary>The type under which the class's single instance is registered for injection.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class InjectionAlias(Type aliasType) : Attribute
{
    public Type AliasType { get; } = aliasType;
}
