/*
 * Copies a GameObject hierarchy in phases whose order matters. CopyTree first builds memberwise
 * copies outside every scene and marks each original with its copy. RemapFields then walks the
 * reflected fields of the copied components, and CopyValue swaps inner references and duplicates
 * arrays, lists and delegates. Once the marks are cleared, OnCloned runs, and only then is the
 * copy parented, posed and moved into a scene. Reflection results are cached by type for all
 * threads, while marks and working lists belong to one thread.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Convoy.Engine;

/// <summary>Field types that copy themselves when their owner is instantiated (event lists, for example).</summary>
public interface ICloneWithRemap
{
    /// <summary>
    /// The result is stored in the copy's field or container slot, so returning the same instance
    /// leaves it shared with the original. The remap function gives the copy for an object inside
    /// the hierarchy and hands back anything else unchanged, null included. A copy it returns may
    /// not have had its own fields remapped yet, so only the reference should be taken, not its
    /// state.
    /// </summary>
    object CloneWithRemap(Func<object?, object?> remap);
}

/// <summary>
/// Deep copies of hierarchies. References to objects inside the copied hierarchy point to their copies;
/// references outside are shared; containers of values are copied so that copies never share them.
/// </summary>
internal static class Cloner
{
    /// <summary>The fields a component's type is searched for; <see cref="Component"/> keeps them on every component for a trimmed build.</summary>
    internal const DynamicallyAccessedMemberTypes CopiedFields = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    /// <summary>
    /// These caches only grow and are shared by all threads, hence the concurrent dictionaries.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    private static readonly ConcurrentDictionary<Type, bool> ReferencesByType = new();
    private static readonly ConcurrentDictionary<Type, ContainerShape> Shapes = new();

    // Each copy marks the originals it copies with its own number and their copy, instead of keeping a
    // map: a scene's thousands of entries cost a hash each and a large array. Marks are per thread, as
    // every world is.
    [ThreadStatic] private static int currentMark;
    /// <summary>
    /// Spare working lists, kept between copies to save allocations. They are null while a Clone is
    /// using them.
    /// </summary>
    [ThreadStatic] private static List<(Component Source, Component Copy)>? copiedComponents;
    [ThreadStatic] private static List<GameObject>? copiedObjects;

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays) =>
        Clone(original, parent, position, rotation, worldPositionStays, null, out _);

    /// <param name="wanted">A component inside <paramref name="original"/> whose copy comes back in <paramref name="wantedCopy"/>.</param>
    public static GameObject Clone(
        GameObject original,
        Transform? parent,
        Vector3? position,
        Quaternion? rotation,
        bool worldPositionStays,
        Component? wanted,
        out Component? wantedCopy)
    {
        // Checked before the working lists are taken or anything is marked, so this failure leaves
        // nothing to undo.
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"cannot copy the destroyed object {original.Name}");
        }

        // A copy made inside another copy's hooks gets lists of its own.
        var components = copiedComponents ?? [];
        var objects = copiedObjects ?? [];
        // Cleared for as long as this copy runs: a nested Clone, from OnCloned for example, then
        // finds null and makes new lists instead of adding to the ones being walked here.
        copiedComponents = null;
        copiedObjects = null;
        // The first number handed out is 1, so the 0 written back during cleanup matches no copy.
        var mark = ++currentMark;
        GameObject copy;
        try
        {
            copy = CopyTree(original, mark, components, objects);
            // Read while the marks still stand, as the finally block erases them. A component
            // outside the hierarchy, or one skipped because it was destroyed, gives null.
            wantedCopy = wanted is { CloneMark: var m } && m == mark ? (Component?)wanted.CloneCopy : null;
            Func<object?, object?> remapping = value => value switch
            {
                GameObject g when g.CloneMark == mark => g.CloneCopy,
                Component c when c.CloneMark == mark => c.CloneCopy,
                _ => value,
            };

            // Every reference is remapped before any copy hears it was made.
            foreach (var (_, target) in components)
            {
                // Transforms need no field pass: CopyTree has already set their local pose and
                // linked their children.
                if (target is not Transform)
                {
                    RemapFields(target, remapping);
                }
            }
        }
        finally
        {
            // Runs on failure too. Otherwise the originals would keep their copies reachable
            // through CloneCopy.
            foreach (var (source, _) in components)
            {
                source.CloneCopy = null;
                source.CloneMark = 0;
            }

            foreach (var source in objects)
            {
                source.CloneCopy = null;
                source.CloneMark = 0;
            }
        }

        foreach (var (source, target) in components)
        {
            if (target is not Transform)
            {
                // By now every copy has its final references, and the marks are gone, so a hook
                // may start another Clone of the same originals.
                target.OnCloned(source);
            }
        }

        // Emptied before being put back, so the spare lists keep no scene objects alive. After an
        // exception this is not reached, and the next copy starts with new lists.
        components.Clear();
        objects.Clear();
        copiedComponents = components;
        copiedObjects = objects;

        // Place the copy while it is still outside every scene, then let it join.
        var t = copy.Transform;
        var originalPosition = original.Transform.Position;
        var originalRotation = original.Transform.Rotation;
        if (parent is not null)
        {
            // Parenting an object outside every scene under a template keeps it there; under a scene object it wakes.
            if (parent.GameObject.Scene is null)
            {
                t.SetParent(parent, worldPositionStays);
            }
            else
            {
                AttachQuietly(t, parent, worldPositionStays, originalPosition, originalRotation);
            }
        }

        // Applied after parenting, so a given position or rotation is a world value that overrides
        // whatever worldPositionStays produced. Null leaves that result alone.
        if (position is { } p)
        {
            t.Position = p;
        }

        if (rotation is { } r)
        {
            t.Rotation = r;
        }

        // A parent decides the scene even when it has none: a copy under a template stays outside.
        // Without a parent the active scene is used, and if there is no world the copy also stays
        // outside.
        var scene = parent is not null ? parent.GameObject.Scene : World.CurrentOrNull?.ActiveScene;
        if (scene is not null)
        {
            World.Current.MoveToScene(copy, scene);
        }

        return copy;
    }

    /// <summary>
    /// Links the child directly, so nothing wakes before MoveToScene. Take an original at local x 3
    /// and world x 5, and a new parent at x 10, without rotation or scale: with worldPositionStays
    /// the copy stays at world x 5, without it the copied local 3 puts it at 13.
    /// </summary>
    private static void AttachQuietly(Transform t, Transform parent, bool worldPositionStays, Vector3 position, Quaternion rotation)
    {
        parent.AddChildForClone(t);
        if (worldPositionStays)
        {
            t.Position = position;
            t.Rotation = rotation;
        }
    }

    /// <summary>
    /// Works depth first, recording each object before its children, which is also the order in
    /// which remapping and OnCloned visit the components. Destroyed components and children are
    /// left out and stay unmarked, so references to them are not redirected.
    /// </summary>
    private static GameObject CopyTree(GameObject source, int mark, List<(Component Source, Component Copy)> components, List<GameObject> objects)
    {
        var copy = GameObject.CreateTemplate(source.Name, source.components.Count);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActiveSelfForClone(source.ActiveSelf);
        Mark(source, copy, mark);
        objects.Add(source);
        var t = copy.Transform;
        t.ReserveChildren(source.Transform.ChildCount);
        Mark(source.Transform, t, mark);
        components.Add((source.Transform, t));
        t.LocalPosition = source.Transform.LocalPosition;
        t.LocalRotation = source.Transform.LocalRotation;
        t.LocalScale = source.Transform.LocalScale;

        foreach (var c in source.components)
        {
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            // The memberwise copy still has the source's owner, copy bookkeeping and containers.
            // The next lines reset the first two; the containers stay shared until RemapFields
            // runs.
            var clone = c.CloneShallow();
            clone.IsDestroyed = false;
            clone.CloneMark = 0;
            clone.CloneCopy = null;
            clone.Attach(copy);
            copy.components.Add(clone);
            Mark(c, clone, mark);
            components.Add((c, clone));
        }

        foreach (var child in source.Transform.Children)
        {
            if (child.IsDestroyed)
            {
                continue;
            }

            var childCopy = CopyTree(child.GameObject, mark, components, objects);
            // The child's subtree is complete before it is linked here.
            t.AddChildForClone(childCopy.Transform);
        }

        return copy;
    }

    private static void Mark(GameObject source, GameObject copy, int mark)
    {
        source.CloneMark = mark;
        source.CloneCopy = copy;
    }

    private static void Mark(Component source, Component copy, int mark)
    {
        source.CloneMark = mark;
        source.CloneCopy = copy;
    }

    /// <summary>
    /// Writes a field only when CopyValue returned a different object, so shared values cost a read
    /// but no reflective write.
    /// </summary>
    private static void RemapFields(Component target, Func<object?, object?> remap)
    {
        foreach (var field in Fields(target.GetType()))
        {
            var value = field.GetValue(target);
            if (value is null)
            {
                continue;
            }

            var copied = CopyValue(value, field.FieldType, remap);
            if (!ReferenceEquals(copied, value))
            {
                field.SetValue(target, copied);
            }
        }
    }

    /// <summary>
    /// Case order matters: a type implementing ICloneWithRemap copies itself even if it is also a
    /// list. Containers are copied wherever they are met, so two fields holding the same list end
    /// up with a list each.
    /// </summary>
    private static object? CopyValue(object value, Type declared, Func<object?, object?> remap)
    {
        switch (value)
        {
            case GameObject or Component:
                return remap(value);
            case Delegate d:
                return RebindDelegate(d, remap);
            case ICloneWithRemap cloneable:
                return cloneable.CloneWithRemap(remap);
            case string:
                return value;
            case Array array:
                var arrayCopy = (Array)array.Clone();
                // Array.Clone has already copied the slots, which is enough for value types and
                // strings. Other elements are visited one by one, and null slots stay null.
                if (!Shape(array.GetType()).PlainElements)
                {
                    for (var i = 0; i < arrayCopy.Length; i++)
                    {
                        if (arrayCopy.GetValue(i) is { } element)
                        {
                            arrayCopy.SetValue(CopyValue(element, element.GetType(), remap), i);
                        }
                    }
                }

                return arrayCopy;
            // Only an exact List<T> has a NewList factory; a class derived from it falls through
            // to the default case.
            case IList list when Shape(value.GetType()) is { NewList: { } newList } shape:
                var listCopy = newList(list.Count);
                var plain = shape.PlainElements;
                foreach (var element in list)
                {
                    // Nulls are added too, so each element keeps its index.
                    listCopy.Add(plain || element is null ? element : CopyValue(element, element.GetType(), remap));
                }

                return listCopy;
            // Anything else stays shared with the original, such as a dictionary, a plain class
            // instance or a struct without ICloneWithRemap.
            default:
                _ = declared;
                return value;
        }
    }

    // What a container type is, worked out once: reflection on every copy costs more than the copy.
    // A list gets a typed factory, as Activator with a capacity argument goes through the binder each time.
    private static ContainerShape Shape(Type type) => Shapes.GetOrAdd(type, static t =>
    {
        if (t.IsArray)
        {
            return new ContainerShape(IsPlainElement(t.GetElementType()!), null);
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = t.GetGenericArguments()[0];
            return new ContainerShape(IsPlainElement(element), ListFactory(t, element));
        }

        // Neither array nor List<T>: the null factory tells CopyValue not to copy it as a list.
        return new ContainerShape(false, null);
    });

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Code compiled ahead of time may lack the factory for a value-type element; the list's own constructor stands in.")]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "A list field's type is a List, whose parameterless constructor the code that fills it keeps.")]
    private static Func<int, IList> ListFactory(Type list, Type element)
    {
        try
        {
            var factory = typeof(Cloner).GetMethod(nameof(NewList), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(element)
                .CreateDelegate<Func<int, IList>>();
            // A trial call, so that a missing instantiation throws inside this try and not in the
            // middle of a later copy. The fallback ignores the capacity and lets the list grow as
            // it fills.
            _ = factory(0);
            return factory;
        }
        catch (NotSupportedException)
        {
            return _ => (IList)Activator.CreateInstance(list)!;
        }
    }

    private static List<T> NewList<T>(int capacity) => new(capacity);

    /// <summary>
    /// Plain elements are copied as they stand. In a List&lt;int[]&gt; the arrays are not plain, so
    /// CopyValue is called on each; every int[] is plain inside, so its Clone ends the work.
    /// </summary>
    private static bool IsPlainElement(Type type) => type.IsValueType || type == typeof(string);

    /// <summary>
    /// Handles each subscriber separately and keeps their order. With one handler on a copied
    /// component and one on an outside object, the first is bound to the copy and the second kept.
    /// Static methods have a null target and lambdas that capture variables have a closure object,
    /// neither of which is remapped, so they stay as they are.
    /// </summary>
    private static Delegate RebindDelegate(Delegate d, Func<object?, object?> remap)
    {
        var invocations = d.GetInvocationList();
        Delegate? result = null;
        var changed = false;
        foreach (var single in invocations)
        {
            var target = single.Target;
            var mapped = remap(target);
            Delegate bound = single;
            if (!ReferenceEquals(mapped, target) && mapped is not null)
            {
                bound = Delegate.CreateDelegate(single.GetType(), mapped, single.Method);
                changed = true;
            }

            result = Delegate.Combine(result, bound);
        }

        // Returning the same delegate when nothing was rebound lets RemapFields skip the write.
        return changed ? result! : d;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base walked lies between a component's type and Component, so it is a component type too, whose fields are kept.")]
    private static FieldInfo[] Fields([DynamicallyAccessedMembers(CopiedFields)] Type type)
    {
        if (FieldsByType.TryGetValue(type, out var known))
        {
            return known;
        }

        var fields = new List<FieldInfo>();
        // Goes up one base at a time with DeclaredOnly, because GetFields on a derived type omits
        // the private fields of its bases. It stops before Component, whose owner and copy marks
        // are set by CopyTree and must not be remapped.
        for (Type? current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Plain values copy with the object itself; only fields that may hold references are visited.
                var mayHoldReferences = f.FieldType != typeof(string) && HoldsReferences(f.FieldType);
                // Readonly fields, including those behind get-only properties, are visited only
                // when declared as a component, GameObject or container; reflection can still
                // write them on an instance. So a readonly List<int> is duplicated, while a
                // readonly Action keeps its original targets.
                if (mayHoldReferences && (!f.IsInitOnly || f.FieldType.IsAssignableTo(typeof(Component)) || f.FieldType == typeof(GameObject) || IsContainer(f.FieldType)))
                {
                    fields.Add(f);
                }
            }
        }

        // If two threads get here together, both return the array that was stored first.
        return FieldsByType.GetOrAdd(type, [.. fields]);
    }

    /// <summary>
    /// True for a reference type or a struct with one at any depth. Vector3 is only floats, so such
    /// fields are never visited.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only value types are searched, and trimming keeps every field of a value type, as its layout needs them.")]
    private static bool HoldsReferences(Type type) => ReferencesByType.GetOrAdd(type, static t =>
    {
        if (!t.IsValueType)
        {
            return true;
        }

        // Ends the recursion, as a primitive's own field is of a primitive type.
        if (t.IsPrimitive || t.IsEnum || t.IsPointer)
        {
            return false;
        }

        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.FieldType != t && HoldsReferences(f.FieldType))
            {
                return true;
            }
        }

        return false;
    });

    /// <summary>
    /// Judges by the declared type, so a readonly field declared as IList&lt;int&gt; does not count
    /// even when it holds a List&lt;int&gt;.
    /// </summary>
    private static bool IsContainer(Type type) =>
        type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) || typeof(ICloneWithRemap).IsAssignableFrom(type);

    /// <summary>
    /// NewList is null for everything but List&lt;T&gt;, arrays included, since those are copied
    /// with Array.Clone.
    /// </summary>
    private sealed record ContainerShape(bool PlainElements, Func<int, IList>? NewList);
}
