using System.Reflection;

namespace Concentric.Core;

/// <summary>
/// Fills the members marked with the inject attribute from a resolver. The member list of a class is looked up
/// once and cached.
/// </summary>
public sealed class Injector
{
    private const BindingFlags MEMBER_FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly MappingResolverDelegate _mappingResolver;
    private readonly Dictionary<Type, IReadOnlyList<FieldInfo>> _cachedFieldsForType = new();
    private readonly Dictionary<Type, IReadOnlyList<PropertyInfo>> _cachedPropertiesForType = new();

    public Injector(MappingResolverDelegate mappingResolver)
    {
        _mappingResolver = mappingResolver;
    }

    public void InjectFields(object instance, bool shouldThrowException)
    {
        foreach (var field in GetInjectableFields(instance))
        {
            if (!TryInject(instance, field, field.FieldType, shouldThrowException))
            {
                return;
            }
        }
    }

    public void InjectProperties(object instance, bool shouldThrowException)
    {
        foreach (var property in GetInjectableProps(instance))
        {
            if (!TryInject(instance, property, property.PropertyType, shouldThrowException))
            {
                return;
            }
        }
    }

    /// <summary>Properties, then fields.</summary>
    public void Inject(object instance, bool shouldThrowException)
    {
        InjectProperties(instance, shouldThrowException);
        InjectFields(instance, shouldThrowException);
    }

    /// <summary>Sets the members whose declared type is exactly the class of one of the given objects.</summary>
    public void Inject(object instance, params object[] args)
    {
        foreach (var arg in args)
        {
            var type = arg.GetType();
            foreach (var property in GetInjectableProps(instance))
            {
                if (property.PropertyType == type)
                {
                    Assign(instance, property, arg);
                }
            }

            foreach (var field in GetInjectableFields(instance))
            {
                if (field.FieldType == type)
                {
                    field.SetValue(instance, arg);
                }
            }
        }
    }

    public IReadOnlyList<FieldInfo> GetInjectableFields(object instance)
    {
        var type = instance.GetType();
        if (!_cachedFieldsForType.TryGetValue(type, out var fields))
        {
            // Inherited private fields are not returned for a derived class, as wanted.
            fields = type.GetFields(MEMBER_FLAGS).Where(field => field.IsDefined(typeof(Inject), inherit: true)).ToArray();
            _cachedFieldsForType.Add(type, fields);
        }

        return fields;
    }

    public IReadOnlyList<PropertyInfo> GetInjectableProps(object instance)
    {
        var type = instance.GetType();
        if (!_cachedPropertiesForType.TryGetValue(type, out var properties))
        {
            // A marked property without a setter stays in the list: injecting it is an error, not a silent skip.
            properties = type.GetProperties(MEMBER_FLAGS).Where(property => property.IsDefined(typeof(Inject), inherit: true)).ToArray();
            _cachedPropertiesForType.Add(type, properties);
        }

        return properties;
    }

    private static void Assign(object instance, PropertyInfo property, object value)
    {
        // Seen through a derived class, a base class's private setter is hidden; its declaring class has it.
        var setter = property.SetMethod
            ?? property.DeclaringType?.GetProperty(property.Name, MEMBER_FLAGS | BindingFlags.DeclaredOnly)?.SetMethod
            ?? throw new InjectionException($"Property '{property.Name}' of '{instance.GetType().FullName}' is marked for injection but has no setter");
        setter.Invoke(instance, new[] { value });
    }

    /// <summary>False when the member failed and injection of this instance must stop.</summary>
    private bool TryInject(object instance, MemberInfo member, Type memberType, bool shouldThrowException)
    {
        try
        {
            var value = _mappingResolver(memberType)
                ?? throw new InjectionException("Could not resolve value for type: " + memberType.FullName);
            if (member is FieldInfo field)
            {
                field.SetValue(instance, value);
            }
            else
            {
                Assign(instance, (PropertyInfo)member, value);
            }

            return true;
        }
        catch (Exception exception)
        {
            if (shouldThrowException)
            {
                throw new InjectionException(
                    $"Injection Error: Can't inject '{memberType.FullName}' into '{instance.GetType().FullName}'", exception);
            }

            return true;
        }
    }
}
