/*
 * Turns objects into a type-to-instance dictionary for injection. GenerateInjectionMap starts an
 * empty map, while AppendInjectionMap extends the caller's, so a clash with an earlier call is
 * caught too.
 */
namespace Concentric.Core;

/// <summary>Builds the injection map: each object under its alias, or under its own class.</summary>
public static class InjectionAliasesParser
{
    public static void AppendInjectionMap(IEnumerable<object> objects, IDictionary<Type, object> map, bool useObjectsTypeAsDefault)
    {
        foreach (var item in objects)
        {
            var type = item.GetType();
            // An alias on a base class counts as well, because the attribute is inherited; one
            // declared on the class itself replaces it.
            var alias = type.GetCustomAttributes(inherit: true).OfType<InjectionAlias>().FirstOrDefault();
            if (alias == null)
            {
                if (useObjectsTypeAsDefault)
                {
                    // Add throws an ArgumentException when this class is already a key.
                    map.Add(type, item);
                }

                continue;
            }

            // Without this check the mismatch would surface only when a member is set.
            if (!alias.AliasType.IsAssignableFrom(type))
            {
                throw new InjectionException($"Alias type '{alias.AliasType.FullName}' is not assignable from '{type.FullName}'");
            }

            if (map.TryGetValue(alias.AliasType, out var existing))
            {
                throw new InjectionException(
                    $"Alias type '{alias.AliasType.FullName}' is duplicated in classes '{existing.GetType().FullName}' and '{type.FullName}'");
            }

            map.Add(alias.AliasType, item);
        }
    }

    public static Dictionary<Type, object> GenerateInjectionMap(IEnumerable<object> objects, bool useObjectsTypeAsDefault)
    {
        var map = new Dictionary<Type, object>();
        AppendInjectionMap(objects, map, useObjectsTypeAsDefault);
        return map;
    }
}
