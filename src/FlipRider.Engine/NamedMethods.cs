using System.Collections.Concurrent;
using System.Reflection;

namespace FlipRider.Engine;

/// <summary>
/// The parameterless methods of a component type by name, for delayed calls asked by name. A type's table
/// is read once, when its first component is made, so a call by name later is a look-up, not a search.
/// </summary>
internal static class NamedMethods
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, MethodInfo>> Tables = new();

    public static IReadOnlyDictionary<string, MethodInfo> Of(Type type) => Tables.GetOrAdd(type, Read);

    private static IReadOnlyDictionary<string, MethodInfo> Read(Type type)
    {
        var table = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var m in t.GetMethods(flags))
            {
                // The most derived declaration wins; overloads with parameters cannot be called by name.
                if (m.GetParameters().Length == 0 && m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition)
                {
                    table.TryAdd(m.Name, m);
                }
            }
        }

        return table;
    }
}
