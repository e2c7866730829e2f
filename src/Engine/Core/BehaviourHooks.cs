/*
 * Reflects over a behaviour class to find which per-frame virtuals it replaces, so that
 * BehaviourRunner can keep it out of the lists whose hook would do nothing. Callers go through
 * For, which builds an instance on the first request for a type and then shares it, as it is
 * immutable.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace CrashCourse.Engine.Core;

/// <summary>Which per-frame hooks a behaviour class overrides, and its update order; computed once per class.</summary>
internal sealed class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    private BehaviourHooks(Type type)
    {
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
        HasApplicationFocus = Overrides(type, "OnApplicationFocus", typeof(bool));
        Order = type.GetCustomAttribute<UpdateOrderAttribute>(inherit: true)?.Order ?? 0;
    }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasFixedUpdate { get; }

    public bool HasApplicationFocus { get; }

    public int Order { get; }

    public static BehaviourHooks For(Type type) => Cache.GetOrAdd(type, t => new BehaviourHooks(t));

    private static bool Overrides(Type type, string method, params Type[] parameters)
    {
        MethodInfo? info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, parameters, null);
        // An override inherited from an intermediate base class counts too; the declaring type is
        // Behaviour only when no class below it redeclares the method.
        return info is not null && info.DeclaringType != typeof(Behaviour);
    }
}
