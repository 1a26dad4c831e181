using System.Collections;
using System.Runtime;

namespace Convoy.Desktop.Tests;

public class CodeWarmUpTests
{
    private interface IShape
    {
        int Corners(int sides);
    }

    private sealed class Square : IShape
    {
        public int Corners(int sides) => sides > 3 ? sides : 4;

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
    public void Prepared_code_is_not_compiled_again_at_its_first_call_interface_members_routines_and_shared_generics_included()
    {
        Assert.True(CodeWarmUp.Prepare([typeof(IShape), typeof(Square), typeof(Holder<>), typeof(Square).GetNestedTypes(System.Reflection.BindingFlags.NonPublic)[0]]) >= 6);

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        IShape shape = new Square();
        var corners = shape.Corners(5);
        var steps = ((Square)shape).Steps();
        var stepped = steps.MoveNext() && steps.MoveNext();
        var held = new Holder<string>().Take("x");
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal((5, true, true), (corners, stepped, held));
        Assert.Equal(0, compiled);
    }
}
