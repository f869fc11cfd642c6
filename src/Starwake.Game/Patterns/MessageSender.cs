/*
 * Send looks up the named method for each component's runtime type, through a cache shared by all
 * worlds, and invokes it by reflection inside the world's GuardCall.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Starwake.Engine;

namespace Starwake.Game.Patterns;

/// <summary>Calls a parameterless method by name on every component of an entity; silent when none has it.</summary>
internal static class MessageSender
{
    /// <summary>
    /// A null value records that the type lacks the method, so failed searches are not repeated
    /// either.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public static void Send(Entity receiver, string method)
    {
        if (receiver.IsDestroyed) return;
        var comps = receiver.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var m = Methods.GetOrAdd((c.GetType(), method), static k => Find(k.Item1, k.Item2));
            if (m == null) continue;
            receiver.World.GuardCall(() => m.Invoke(c, null), $"{c.GetType().Name}.{method}");
        }
    }

    private static MethodInfo? Find(Type type, string name)
    {
        // Walks from the most derived type upwards because reflection on a derived type does not
        // return private methods of its bases; the first match wins.
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }
}
