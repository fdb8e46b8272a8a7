/*
 * Looks methods up by reflection and keeps each answer per type and name, process-wide.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Blockwalk.Engine;

/// <summary>Finds (and remembers) the parameterless method a named message calls on a component type.</summary>
internal static class MessageCache
{
    [RunFree("which method a component type answers a message with: a fact of the code")]
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type type, string name) => Cache.GetOrAdd((type, name), key =>
    {
        // Goes class by class, most derived first, because a lookup on the derived type alone
        // would miss private methods of its bases.
        for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        // A miss is cached too, so later calls skip the walk.
        return null;
    });
}
