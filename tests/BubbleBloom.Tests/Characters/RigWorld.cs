/*
 * Builds a game world on a test host and loads one scene that makes a rig for each requested girl,
 * so the rigs are ready when the constructor returns.
 */
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Platform;
using BubbleBloom.Tests.Support;

namespace BubbleBloom.Tests.Characters;

/// <summary>A headless world with one scene holding the rigs a test asks for.</summary>
internal sealed class RigWorld
{
    private sealed class Stage(Action<SceneBuilder> build) : SceneDefinition
    {
        public override string Name => "RigStage";

        public override IEnumerable<float> Build(SceneBuilder builder)
        {
            build(builder);
            yield return 1f;
        }
    }

    public RigWorld(CharacterArt art, params int[] girls)
    {
        // Runs before the new world is made, so that instances shared by an earlier one are not
        // picked up.
        SharedInstances.Clear();
        var log = new DebugLog();
        World = new GameWorld(new TestHost(), log, new PreferenceStore(log));
        World.Scenes.Register("RigStage", () => new Stage(b =>
        {
            var holder = b.Create("Characters");
            // Rigs follow the order of girls, repeats included, so callers can pick them by index.
            foreach (var girl in girls) Rigs.Add(CharacterRig.Build(b.Create, b.Use, holder, girl, art));
        }));
        World.Scenes.LoadNow("RigStage");
    }

    public GameWorld World { get; }
    public List<CharacterRig> Rigs { get; } = new();
}
