using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Convoy.Engine;

/// <summary>Finds parameterless methods by name for delayed calls, once per type and name.</summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> OpenCalls = new();

    /// <summary>
    /// The parameterless method <paramref name="methodName"/> of <paramref name="target"/>'s type as a call
    /// that takes the behaviour, made once per type and name, so a delayed call binds nothing new.
    /// </summary>
    public static Action<Behaviour>? Open(Behaviour target, string methodName) => Open(target.GetType(), methodName);

    /// <summary>As <see cref="Open(Behaviour, string)"/>, for behaviours of <paramref name="type"/>.</summary>
    public static Action<Behaviour>? Open(Type type, string methodName) =>
        OpenCalls.GetOrAdd((type, methodName), static key =>
            Find(key.Item1, key.Item2) is { } method
                ? (Action<Behaviour>)OpenMaker.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!
                : null);

    private static readonly MethodInfo OpenMaker = typeof(MethodCache).GetMethod(nameof(MakeOpen), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action<Behaviour> MakeOpen<T>(MethodInfo method)
        where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return b => call(Unsafe.As<T>(b));
    }

    private static MethodInfo? Find(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var method = t.GetMethod(
                name,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null,
                Type.EmptyTypes,
                modifiers: null);
            if (method is not null && method.ReturnType == typeof(void))
            {
                return method;
            }
        }

        return null;
    }

    private static readonly ConcurrentDictionary<(Type, string), bool> Overrides = new();

    /// <summary>Whether <paramref name="type"/> overrides the contact hook <paramref name="hook"/>, which takes one <paramref name="argument"/>.</summary>
    public static bool OverridesHook(Type type, string hook, Type argument) =>
        OverridesWithArgument.GetOrAdd((type, hook, argument), static key =>
        {
            var method = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [key.Item3]);
            return method is not null && method.DeclaringType != typeof(Behaviour);
        });

    private static readonly ConcurrentDictionary<(Type, string, Type), bool> OverridesWithArgument = new();

    /// <summary>Whether <paramref name="type"/> overrides the hook <paramref name="hook"/> of <see cref="Behaviour"/>.</summary>
    public static bool OverridesHook(Type type, string hook) =>
        Overrides.GetOrAdd((type, hook), static key =>
        {
            var method = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return method is not null && method.DeclaringType != typeof(Behaviour);
        });
}
