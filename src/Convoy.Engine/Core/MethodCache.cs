using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Convoy.Engine;

/// <summary>Finds parameterless methods by name for delayed calls, once per type and name.</summary>
internal static class MethodCache
{
    /// <summary>The methods a behaviour's type is searched for; <see cref="Behaviour"/> keeps them on every behaviour for a trimmed build.</summary>
    internal const DynamicallyAccessedMemberTypes Searched = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> OpenCalls = new();

    /// <summary>
    /// The parameterless method <paramref name="methodName"/> of <paramref name="target"/>'s type as a call
    /// that takes the behaviour, made once per type and name, so a delayed call binds nothing new.
    /// </summary>
    public static Action<Behaviour>? Open(Behaviour target, string methodName) => Open(target.GetType(), methodName);

    /// <summary>As <see cref="Open(Behaviour, string)"/>, for behaviours of <paramref name="type"/>.</summary>
    public static Action<Behaviour>? Open([DynamicallyAccessedMembers(Searched)] Type type, string methodName)
    {
        if (!OpenCalls.TryGetValue((type, methodName), out var call))
        {
            call = Find(type, methodName) is { } method ? MakeOpenFor(method) : null;
            OpenCalls.TryAdd((type, methodName), call);
        }

        return call;
    }

    private static readonly MethodInfo OpenMaker = typeof(MethodCache).GetMethod(nameof(MakeOpen), BindingFlags.NonPublic | BindingFlags.Static)!;

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "The type argument is a class, and one shared body serves every class.")]
    [UnconditionalSuppressMessage("Trimming", "IL2060", Justification = "MakeOpen's type parameter asks nothing of the type but that it is a class.")]
    private static Action<Behaviour> MakeOpenFor(MethodInfo method) =>
        OpenMaker.MakeGenericMethod(method.DeclaringType!).CreateDelegate<Func<MethodInfo, Action<Behaviour>>>()(method);

    private static Action<Behaviour> MakeOpen<T>(MethodInfo method)
        where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return b => call(Unsafe.As<T>(b));
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base searched lies between a behaviour's type and Behaviour, so it is a behaviour type too, whose methods are kept.")]
    private static MethodInfo? Find([DynamicallyAccessedMembers(Searched)] Type type, string name)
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
    public static bool OverridesHook([DynamicallyAccessedMembers(Searched)] Type type, string hook, Type argument)
    {
        if (!OverridesWithArgument.TryGetValue((type, hook, argument), out var overrides))
        {
            var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [argument]);
            overrides = method is not null && method.DeclaringType != typeof(Behaviour);
            OverridesWithArgument.TryAdd((type, hook, argument), overrides);
        }

        return overrides;
    }

    private static readonly ConcurrentDictionary<(Type, string, Type), bool> OverridesWithArgument = new();

    /// <summary>Whether <paramref name="type"/> overrides the hook <paramref name="hook"/> of <see cref="Behaviour"/>.</summary>
    public static bool OverridesHook([DynamicallyAccessedMembers(Searched)] Type type, string hook)
    {
        if (!Overrides.TryGetValue((type, hook), out var overrides))
        {
            var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            overrides = method is not null && method.DeclaringType != typeof(Behaviour);
            Overrides.TryAdd((type, hook), overrides);
        }

        return overrides;
    }
}
