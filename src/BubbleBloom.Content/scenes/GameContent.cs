using BubbleBloom.Content.Art;
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Content.Sound;
using BubbleBloom.Platform;

namespace BubbleBloom.Content.Scenes;

/// <summary>The content shared by every scene of one game: art and sounds, made once and cached.</summary>
public sealed class GameContent
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameWorld, GameContent> perWorld = new();

    private GameContent(GameWorld world) => World = world;

    public GameWorld World { get; }
    public ArtLibrary Art { get; } = new();
    public CharacterArt Characters { get; } = new();
    public SoundLibrary Sounds { get; } = new();

    public static GameContent For(GameWorld world) => perWorld.GetValue(world, w => new GameContent(w));
}
