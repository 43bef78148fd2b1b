namespace BubbleBloom.Platform;

/// <summary>
/// Builds a scene's objects. <see cref="Build"/> yields its progress (0..1) after each unit of work
/// (an object group, an asset prepared), so the loader can spread the work over frames.
/// </summary>
public abstract class SceneDefinition
{
    public abstract string Name { get; }

    public abstract IEnumerable<float> Build(SceneBuilder builder);
}

/// <summary>What a scene definition builds with: object creation in the pending scene and asset loading.</summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(GameWorld world, Scene scene)
    {
        World = world;
        Scene = scene;
    }

    public GameWorld World { get; }
    public Scene Scene { get; }

    /// <summary>Creates an object in the scene being built; its components start when the scene is activated.</summary>
    public GameObject Create(string name, GameObject? parent = null) => World.CreateObject(name, parent, Scene);

    /// <summary>Takes an asset for this scene, preparing it in the host (rasterise, upload) if it is new.</summary>
    public T Use<T>(T asset) where T : Asset
    {
        World.Assets.Acquire(Scene, asset);
        return asset;
    }

    /// <summary>Takes an asset for the objects that outlive scene changes: it stays loaded for the whole run.</summary>
    public T UseSurviving<T>(T asset) where T : Asset
    {
        World.Assets.Acquire(World.Scenes.Survivors, asset);
        return asset;
    }
}
