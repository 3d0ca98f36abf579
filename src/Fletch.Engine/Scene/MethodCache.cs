/*
 * Finds an instance method by name, from the given type up through its bases, and caches the
 * outcome, misses included, by type, name and whether there is an argument.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Fletch.Engine;

/// <summary>Methods looked up by name for delayed calls, messages and animation events.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type type, string name, object? argument)
        => Cache.GetOrAdd((type, name, argument is not null), static key =>
        {
            var (t, n, hasArg) = key;
            // Walks level by level because GetMethods on a derived type leaves out its bases'
            // private methods; the most derived match wins.
            for (var cur = t; cur is not null; cur = cur.BaseType)
            {
                foreach (var m in cur.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != n || m.IsGenericMethodDefinition) continue;
                    int p = m.GetParameters().Length;
                    // A method without parameters matches even when there is an argument, so a
                    // caller must check the parameter count before invoking.
                    if (p == 0 || (hasArg && p == 1)) return m;
                }
            }
            return null;
        });

    public static MethodInfo? FindParameterless(Type type, string name) => Find(type, name, null);
}
