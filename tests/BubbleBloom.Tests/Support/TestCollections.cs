using System.Reflection;

// Test classes run one at a time: the game keeps class-level state (see SharedInstances), and a class
// that builds a world must never meet another's. Every class without a [Collection] of its own is in the
// assembly's one collection and runs alone, in turn; a class that touches no game state at all may opt in
// to running beside it with [Collection(TestCollections.Pure)].
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
[assembly: BubbleBloom.Tests.Support.ClearSharedInstances]

namespace BubbleBloom.Tests.Support;

public static class TestCollections
{
    /// <summary>
    /// Classes that build no world, no game and no host and read no class-level state of the game (an ease,
    /// the command line, a size rule, the frame cap's arithmetic): they run beside the serial classes.
    /// </summary>
    public const string Pure = "Pure tests";

    /// <summary>True for a class that opted in to <see cref="Pure"/>.</summary>
    public static bool IsPure(Type type) => CollectionOf(type) == Pure;

    /// <summary>The collection a class names in its <see cref="CollectionAttribute"/>, or null without one.</summary>
    public static string? CollectionOf(Type type) =>
        type.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType == typeof(CollectionAttribute))?.ConstructorArguments[0].Value as string;
}

/// <summary>The classes that opted in to running beside the others; no fixture, no order.</summary>
[CollectionDefinition(TestCollections.Pure)]
public sealed class PureTestsCollection;
