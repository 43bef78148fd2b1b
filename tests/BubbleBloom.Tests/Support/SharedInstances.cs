using System.Reflection;
using System.Runtime.CompilerServices;

namespace BubbleBloom.Tests.Support;

/// <summary>
/// The game's class-level state: each component's <c>instance</c>, <c>SoundManager.Instance</c>, the tool
/// held in the spa, the stages' characters, the selection screen's tune counter. It outlives the world that
/// set it, so every test world and fixture clears it here when it starts and when it ends, and every test
/// ends with it cleared (<see cref="ClearSharedInstancesAttribute"/> on the test assembly). The fields are
/// found, not listed: a new one is cleared without a line here.
/// </summary>
public static class SharedInstances
{
    /// <summary>Every static field of the game's code that can be written: not read-only, not a constant, not the compiler's.</summary>
    public static IReadOnlyList<FieldInfo> Fields { get; } =
        new[] { typeof(BubbleBloom.Game.Ads.AdsManager).Assembly, typeof(BubbleBloom.Content.Scenes.GameContent).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.ContainsGenericParameters && !IsCompilers(t))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !IsCompilers(f))
            .ToArray();

    /// <summary>Puts every field back to its default: no instance, no held tool, counters at 0.</summary>
    public static void Clear()
    {
        foreach (var f in Fields) f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
    }

    private static bool IsCompilers(MemberInfo m) =>
        m.IsDefined(typeof(CompilerGeneratedAttribute)) && !m.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)
        || m is Type { DeclaringType: { } d } && IsCompilers(d);
}

/// <summary>
/// Clears the game's class-level state after every test of the assembly it is put on, except the tests
/// of <see cref="TestCollections.Pure"/>: they run beside a serial test, whose state is not theirs to clear.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class ClearSharedInstancesAttribute : Xunit.Sdk.BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest)
    {
        if (methodUnderTest.DeclaringType is { } type && TestCollections.IsPure(type)) return;
        SharedInstances.Clear();
    }
}
