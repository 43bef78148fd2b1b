using System.Reflection;
using BubbleBloom.Game.Ads;
using BubbleBloom.Game.Spa;

namespace BubbleBloom.Tests.Support;

/// <summary>The rules every test class lives by: serial unless it opted in, and the game's class-level state cleared between worlds.</summary>
public class TestCollectionsTests
{
    private static readonly Type[] TestClasses = typeof(TestCollectionsTests).Assembly.GetTypes()
        .Where(t => t.IsClass && !t.IsAbstract && t.GetMethods().Any(m => m.IsDefined(typeof(FactAttribute))))
        .ToArray();

    [Fact]
    public void A_test_class_runs_alone_unless_it_opted_in_to_the_pure_collection()
    {
        // A class naming a collection of its own would run beside the serial ones, meeting their worlds'
        // class-level state: it must be the pure collection, or one whose definition turns parallel runs off.
        var definitions = typeof(TestCollectionsTests).Assembly.GetTypes()
            .Select(t => t.GetCustomAttribute<CollectionDefinitionAttribute>() is { } d ? (Name: CollectionDefinitionName(t), d.DisableParallelization) : default)
            .Where(d => d.Name != null)
            .ToDictionary(d => d.Name!, d => d.DisableParallelization);
        var parallel = TestClasses
            .Where(t => TestCollections.CollectionOf(t) is { } name && name != TestCollections.Pure && !definitions.GetValueOrDefault(name))
            .Select(t => t.Name)
            .ToList();
        Assert.True(parallel.Count == 0, "classes in a collection that runs in parallel: " + string.Join(", ", parallel));
    }

    [Fact]
    public void Clearing_finds_every_instance_field_and_leaves_none_set()
    {
        using (var t = new BubbleBloom.Tests.Game.GameTestWorld())
        {
            t.Load(b => BubbleBloom.Tests.Game.TestScene.Ads(b));
            t.Frames(2);
            Assert.NotNull(AdsManager.instance);
            StageCharacters.Makeup = new FakeStage();
            SharedInstances.Clear();
        }
        Assert.Contains(SharedInstances.Fields, f => f.Name == "held" && f.DeclaringType == typeof(SpaTool));
        foreach (var f in SharedInstances.Fields)
        {
            var value = f.GetValue(null);
            Assert.True(value == null || (f.FieldType.IsValueType && value.Equals(Activator.CreateInstance(f.FieldType))), $"{f.DeclaringType!.Name}.{f.Name} is still set");
        }
        // Every component's `instance` of the game is among the fields cleared.
        var instances = typeof(AdsManager).Assembly.GetTypes()
            .Select(t => t.GetField("instance", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Where(f => f != null);
        Assert.All(instances, f => Assert.Contains(f!, SharedInstances.Fields));
    }

    [Fact]
    public void No_test_clears_the_game_state_by_a_list_of_its_own()
    {
        // A hand-made list misses the field added after it: every test goes through SharedInstances.Clear().
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "BubbleBloom.slnx"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("the repository's root");
        var tests = Path.Combine(root, "tests", "BubbleBloom.Tests");
        var byHand = new System.Text.RegularExpressions.Regex(@"\.(instance|Instance)\s*=\s*null\s*;");
        var offenders = Directory.EnumerateFiles(tests, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar))
            .Where(f => byHand.IsMatch(File.ReadAllText(f)))
            .Select(f => Path.GetRelativePath(tests, f))
            .ToList();
        Assert.True(offenders.Count == 0, "clear the game's state with SharedInstances.Clear() instead of by hand in: " + string.Join(", ", offenders));
    }

    private sealed class FakeStage : IStageCharacters
    {
        public List<BubbleBloom.Platform.GameObject> All_Ch { get; } = new();
    }

    private static string? CollectionDefinitionName(Type t) =>
        t.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType == typeof(CollectionDefinitionAttribute))?.ConstructorArguments.FirstOrDefault().Value as string;
}
