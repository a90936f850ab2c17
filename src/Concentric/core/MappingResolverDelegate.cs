namespace Concentric.Core;

/// <summary>Finds the object that stands for a type, or none.</summary>
public delegate object? MappingResolverDelegate(Type type);
