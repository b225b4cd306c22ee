/*
 * Finds by reflection which of Behaviour's virtual calls a component type overrides.
 * Behaviour.Bind asks For, which runs Build on a cache miss, so components of one type share one
 * instance and its flags must stay unchanged afterwards.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Siegeline.Engine;

/// <summary>Which lifecycle calls a component type overrides, found once per type.</summary>
internal sealed class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> s_cache = new();

    public bool Awake, OnEnable, Start, Update, OnDisable, OnDestroy, TriggerEnter, TriggerExit, PointerDown;

    public static BehaviourHooks For(Type type) => s_cache.GetOrAdd(type, Build);

    private static BehaviourHooks Build(Type type)
    {
        bool Overrides(string name)
        {
            // Looks at each base class below Behaviour, so an override inherited from an
            // intermediate class counts too.
            for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            {
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                // An override's base definition leads back to Behaviour; a method that merely
                // hides the name with new is its own base definition and does not count.
                if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
            }
            return false;
        }
        return new BehaviourHooks
        {
            Awake = Overrides("Awake"),
            OnEnable = Overrides("OnEnable"),
            Start = Overrides("Start"),
            Update = Overrides("Update"),
            OnDisable = Overrides("OnDisable"),
            OnDestroy = Overrides("OnDestroy"),
            TriggerEnter = Overrides("OnTriggerEnter"),
            TriggerExit = Overrides("OnTriggerExit"),
            PointerDown = Overrides("OnPointerDown"),
        };
    }
}
