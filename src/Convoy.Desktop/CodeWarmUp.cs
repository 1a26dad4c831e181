using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Convoy.Engine;

namespace Convoy.Desktop;

/// <summary>
/// Compiles the game's own methods on a background thread while the player is still in the garage, so
/// that code first reached at a level change or a new screen does not stop that frame to be compiled
/// (a level change reaches some sixty such methods at once). A precompiled release finds most of them
/// compiled already and binds them quickly. Preparing a method runs none of its code and no static
/// constructor.
/// </summary>
[UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "It compiles only what the build kept: a member trimmed away is not there to find, and a body it cannot read is compiled at its first call.")]
[UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "It compiles only the methods the build kept; those trimmed away are not there to find.")]
[UnconditionalSuppressMessage("Trimming", "IL2055", Justification = "The stand-ins meet the class constraints; one that breaks a constraint is caught and left to its first call.")]
[UnconditionalSuppressMessage("Trimming", "IL2060", Justification = "The stand-ins meet the class constraints; one that breaks a constraint is caught and left to its first call.")]
[UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Code compiled ahead of time has nothing to warm; an instantiation that cannot be made is left to its first call.")]
public static class CodeWarmUp
{
    /// <summary>How deep the calls of a generic method made for a value type are followed.</summary>
    private const int MaxCallDepth = 3;

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>The assemblies of the engine, the contracts, the game, the kit and this program.</summary>
    public static Assembly[] GameAssemblies() =>
    [
        typeof(World).Assembly,
        typeof(Convoy.Contracts.LevelEvents).Assembly,
        typeof(Convoy.Game.GameManager).Assembly,
        typeof(Convoy.Kit.KitUi).Assembly,
        typeof(CodeWarmUp).Assembly,
    ];

    private static int started;

    /// <summary>
    /// Starts compiling every method of <paramref name="assemblies"/> on a background thread at low
    /// priority, once a process; null when it was started before, or when the program was compiled
    /// ahead of time as a whole and nothing is left to compile.
    /// </summary>
    public static Thread? Start(IReadOnlyList<Assembly> assemblies)
    {
        if (Interlocked.Exchange(ref started, 1) != 0 || !HasMethodBodies)
        {
            return null;
        }

        var thread = new Thread(() => Prepare(assemblies))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "code warm-up",
        };
        thread.Start();
        return thread;
    }

    /// <summary>Whether methods still have their bodies to compile: a program compiled ahead of time as a whole has none.</summary>
    public static bool HasMethodBodies
    {
        get
        {
            try
            {
                return typeof(CodeWarmUp).GetMethod(nameof(Prepare), [typeof(IEnumerable<Type>)])?.GetMethodBody() is not null;
            }
            catch (PlatformNotSupportedException)
            {
                return false;
            }
        }
    }

    /// <summary>Compiles every non-generic method and constructor with a body in <paramref name="assemblies"/>; returns how many.</summary>
    public static int Prepare(IReadOnlyList<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);

        // The first work item starts the thread pool's workers, which the save writer runs on.
        ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);
        return Prepare(assemblies.SelectMany(TypesOf));
    }

    /// <summary>Compiles every non-generic method and constructor with a body of <paramref name="types"/>, and the shared form of generic ones; returns how many.</summary>
    public static int Prepare(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var prepared = 0;
        var seen = new HashSet<MethodBase>();
        foreach (var declared in types)
        {
            // A generic type over classes shares one compiled body for every class it is used with.
            if ((declared.ContainsGenericParameters ? SharedForm(declared) : declared) is not { } type)
            {
                continue;
            }

            foreach (var method in type.GetMethods(Declared))
            {
                var shared = method.ContainsGenericParameters && method is MethodInfo generic ? SharedForm(generic) : method;
                prepared += shared is not null && TryPrepare(shared) ? 1 : 0;
                prepared += shared == (MethodBase)method ? PrepareCalledInstantiations(method, seen) : 0;
            }

            foreach (var constructor in type.GetConstructors(Declared))
            {
                prepared += TryPrepare(constructor) ? 1 : 0;
                prepared += PrepareCalledInstantiations(constructor, seen);
            }
        }

        return prepared;
    }

    /// <summary>
    /// Compiles the generic methods made for value types that <paramref name="method"/> calls (a list of
    /// structs, a query over tuples): the library has no compiled body for those either.
    /// </summary>
    private static int PrepareCalledInstantiations(MethodBase method, HashSet<MethodBase> seen, int depth = 0)
    {
        if (method.ContainsGenericParameters || method.DeclaringType is { ContainsGenericParameters: true } || method.GetMethodBody()?.GetILAsByteArray() is not { } il)
        {
            return 0;
        }

        var typeArguments = method.DeclaringType is { IsConstructedGenericType: true } owner ? owner.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var prepared = 0;
        foreach (var token in CallTokens(il))
        {
            MethodBase? called;
            try
            {
                called = method.Module.ResolveMethod(token, typeArguments, methodArguments);
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException)
            {
                continue;
            }

            var onGenericType = called?.DeclaringType is { IsConstructedGenericType: true };
            if (called is null || !(called.IsGenericMethod || onGenericType) || called.ContainsGenericParameters || !seen.Add(called))
            {
                continue;
            }

            try
            {
                var arguments = (onGenericType ? called.DeclaringType!.GetGenericArguments() : [])
                    .Concat(called.IsGenericMethod ? called.GetGenericArguments() : [])
                    .Select(static t => t.TypeHandle)
                    .ToArray();
                RuntimeHelpers.PrepareMethod(called.MethodHandle, arguments);
                prepared++;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException)
            {
                // Compiled at its first call instead.
                continue;
            }

            // What a library method made for the value type calls in turn is made for it too (a query's inner steps).
            if (depth < MaxCallDepth)
            {
                prepared += PrepareCalledInstantiations(called, seen, depth + 1);
            }
        }

        return prepared;
    }

    /// <summary>The method tokens of the calls, constructions and method pointers in a method body.</summary>
    private static IEnumerable<int> CallTokens(byte[] il)
    {
        var i = 0;
        while (i < il.Length)
        {
            int value = il[i++];
            if (value == 0xFE && i < il.Length)
            {
                value = 0xFE00 | il[i++];
            }

            if (!Operands.TryGetValue((short)value, out var operand))
            {
                yield break;
            }

            if (operand == OperandType.InlineMethod && i + 4 <= il.Length)
            {
                yield return BitConverter.ToInt32(il, i);
            }

            i += operand switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch when i + 4 <= il.Length => 4 + (4 * BitConverter.ToInt32(il, i)),
                _ => 4,
            };
        }
    }

    /// <summary>Every opcode's operand kind, by its value.</summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(static f => (OpCode)f.GetValue(null)!)
        .ToDictionary(static op => op.Value, static op => op.OperandType);

    /// <summary>
    /// The type made with a class for each type parameter (its class constraint, else object), whose
    /// compiled code every instantiation over classes shares; null when a parameter must be a value type
    /// or no such class fits its constraints.
    /// </summary>
    private static Type? SharedForm(Type definition) =>
        StandIns(definition.GetGenericArguments()) is { } arguments ? Make(() => definition.MakeGenericType(arguments)) : null;

    private static MethodInfo? SharedForm(MethodInfo definition) =>
        StandIns(definition.GetGenericArguments()) is { } arguments ? Make(() => definition.MakeGenericMethod(arguments)) : null;

    private static Type[]? StandIns(Type[] parameters)
    {
        var standIns = new Type[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            if (!parameter.IsGenericParameter)
            {
                // An argument already fixed (a nested type inside a generic one keeps its outer arguments open).
                return null;
            }

            if ((parameter.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0)
            {
                return null;
            }

            var classes = parameter.GetGenericParameterConstraints().Where(static c => c.IsClass).ToArray();
            standIns[i] = classes.Length == 1 && !classes[0].ContainsGenericParameters ? classes[0] : typeof(object);
        }

        return standIns;
    }

    private static T? Make<T>(Func<T> make)
        where T : class
    {
        try
        {
            return make();
        }
        catch (ArgumentException)
        {
            // The stand-in breaks a constraint (an interface, a constructor): left to its first call.
            return null;
        }
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }

    private static bool TryPrepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
        {
            return false;
        }

        try
        {
            // Without a stable entry point first, a method that implements an interface is left uncompiled.
            _ = method.MethodHandle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException)
        {
            // A method the runtime will not compile ahead (an unusual signature) is compiled at its first call, as without this.
            return false;
        }
    }
}
