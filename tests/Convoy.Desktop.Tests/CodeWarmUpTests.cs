/*
 * Checks that code passed to CodeWarmUp.Prepare needs no JIT compiling when it first runs. The
 * nested types supply an interface call, an iterator, a generic class and a list of structs; the
 * one test prepares them, then calls them between two readings of the compiled-method count.
 * Prepare has to come first: a call made before it would compile the method itself, and the zero
 * at the end would prove nothing.
 */
using System.Collections;
using System.Runtime;

namespace Convoy.Desktop.Tests;

public class CodeWarmUpTests
{
    private interface IShape
    {
        int Corners(int sides);
    }

    private readonly record struct Point(int X);

    private sealed class Square : IShape
    {
        public int Corners(int sides) => sides > 3 ? sides : 4;

        /// <summary>A list of structs and a query over it: library code made for this value type alone.</summary>
        public static int Marked(int x)
        {
            var points = new List<Point>(2) { new(x), new(x + 1) };
            return points.Any(p => p.X == x) ? points.Count : 0;
        }

        public IEnumerator Steps()
        {
            yield return null;
            yield return Corners(4);
        }
    }

    private sealed class Holder<T>
        where T : class
    {
        public T? Held { get; private set; }

        public bool Take(T value)
        {
            Held = value;
            return value is not null;
        }
    }

    [Fact]
    public void Prepared_code_is_not_compiled_again_at_its_first_call_interface_members_routines_generics_and_value_type_lists_included()
    {
        // The nested types of Square include the class that runs the Steps iterator, which has no
        // name to write in typeof.
        Assert.True(CodeWarmUp.Prepare([typeof(IShape), typeof(Square), typeof(Holder<>), typeof(Point), .. typeof(Square).GetNestedTypes(System.Reflection.BindingFlags.NonPublic)]) >= 6);

        // Only this thread is counted, so tests running on other threads cannot raise the
        // difference.
        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        IShape shape = new Square();
        var corners = shape.Corners(5);
        var steps = ((Square)shape).Steps();
        var stepped = steps.MoveNext() && steps.MoveNext();
        var held = new Holder<string>().Take("x");
        var marked = Square.Marked(3);
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        // Marked(3) holds the points 3 and 4, finds 3 and returns the count, 2; Corners(5) returns
        // 5 because it is above 3.
        Assert.Equal((5, true, true, 2), (corners, stepped, held, marked));
        Assert.Equal(0, compiled);
    }
}
