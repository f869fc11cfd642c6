using System.Collections.Concurrent;
using System.Reflection;

namespace Starwake.Engine;

/// <summary>Per-type facts found once by reflection: which hooks a type overrides, and named methods for delayed calls and events.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();
    private readonly ConcurrentDictionary<string, MethodInfo?> _methods = new(StringComparer.Ordinal);
    private readonly Type _type;

    public readonly bool HasUpdate;
    public readonly bool HasFixedUpdate;
    public readonly bool HasTrigger;

    private ComponentTypeInfo(Type t)
    {
        _type = t;
        HasUpdate = Overrides(t, nameof(Component.Update));
        HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate));
        HasTrigger = Overrides(t, nameof(Component.OnTriggerEnter));
    }

    public static ComponentTypeInfo Of(Type t) => Cache.GetOrAdd(t, static x => new ComponentTypeInfo(x));

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>A parameterless (or single-argument) instance method by name, public or not, searched up the type chain.</summary>
    public MethodInfo? FindMethod(string name) => _methods.TryGetValue(name, out var known) ? known : _methods.GetOrAdd(name, n =>
    {
        for (Type? t = _type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == n && m.GetParameters().Length <= 1) return m;
            }
        }
        return null;
    });
}
