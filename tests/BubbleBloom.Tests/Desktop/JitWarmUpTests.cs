using System.Runtime;
using System.Runtime.CompilerServices;
using BubbleBloom.Desktop.Window;

namespace BubbleBloom.Tests.Desktop;

/// <summary>
/// The compiler warm-up leaves nothing of the code it was given to be compiled by the thread that first
/// calls it: overrides, interface methods, iterators' steps and generic methods over classes among them.
/// The types are this test's own, so nothing else in the run has called them before.
/// </summary>
public class JitWarmUpTests
{
    private interface IShape { int Corners { get; } }
    private sealed class Square : IShape { public int Corners => 4; }
    private abstract class Step { public abstract int Next(int x); }
    private sealed class Twice : Step { public override int Next(int x) => x * 2; }
    private static class Pick { public static T First<T>(T? a, T b) where T : class => a ?? b; }
    private sealed class Counter { public IEnumerable<int> UpTo(int n) { for (var i = 1; i <= n; i++) yield return i; } }
    private sealed class Holder<T> where T : class { public T? Held; public bool Has() => Held != null; }

    private static readonly Type[] Warmed =
        new[] { typeof(Square), typeof(Step), typeof(Twice), typeof(Pick), typeof(Counter), typeof(Holder<>) }
            .SelectMany(t => t.GetNestedTypes(System.Reflection.BindingFlags.NonPublic).Prepend(t)).ToArray();

    public static TheoryData<string> Calls => new() { "interface property", "override", "generic method over a class", "iterator", "generic class over a class" };

    private static int Call(string what) => what switch
    {
        "interface property" => ((IShape)new Square()).Corners,
        "override" => ((Step)new Twice()).Next(3),
        "generic method over a class" => Pick.First<string>(null, "b").Length,
        "iterator" => SumOf(new Counter().UpTo(3)),
        "generic class over a class" => new Holder<string> { Held = "x" }.Has() ? 1 : 0,
        _ => throw new ArgumentException(what),
    };

    private static int SumOf(IEnumerable<int> values)
    {
        var sum = 0;
        using var e = values.GetEnumerator();
        while (e.MoveNext()) sum += e.Current;
        return sum;
    }

    [Theory, MemberData(nameof(Calls))]
    public void A_warmed_up_method_is_not_compiled_again_on_its_first_call(string what)
    {
        JitWarmUp.Compile(Warmed);
        // The test's own dispatch, compiled before counting.
        RuntimeHelpers.PrepareMethod(typeof(JitWarmUpTests).GetMethod(nameof(Call), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.MethodHandle);
        RuntimeHelpers.PrepareMethod(typeof(JitWarmUpTests).GetMethod(nameof(SumOf), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.MethodHandle);
        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        Call(what);
        Assert.Equal(0, JitInfo.GetCompiledMethodCount(currentThread: true) - before);
    }
}
