using System.Collections;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Shell;

/// <summary>
/// What the splash and the loading screen share: the bar that fills while the next scene loads held,
/// and the hand-over to it. They differ only in the step divisor and in the clock their steps wait on.
/// </summary>
internal static class SceneHandOver
{
    /// <summary>
    /// Requests the held load, then adds progress / divisor to the bar after every wait until it is full; then
    /// hands over. A screen that covers the scene it is part of (the loading screen, not the splash, which is
    /// the whole scene) is the load's cover: what lies under it is let go before the next scene's art is made.
    /// </summary>
    public static IEnumerator FillAndHandOver(Component screen, string sceneName, Image slider, float divisor, Func<object> stepWait, Action<SceneLoad> loaded, Func<IEnumerator> handOver, bool covers = false)
    {
        var load = screen.World.Scenes.LoadAsync(sceneName, covers ? screen.gameObject : null);
        load.AllowSceneActivation = false;
        loaded(load);
        while (slider.FillAmount < 1f)
        {
            slider.FillAmount += load.Progress / divisor;
            yield return stepWait();
        }
        yield return new WaitForSeconds(0.2f);
        screen.StartRoutine(handOver());
    }

    /// <summary>The hand-over: unload request, memory collection, activation allowed, then the release of unused assets.</summary>
    public static IEnumerator Release(GameWorld world, string sceneName, SceneLoad load)
    {
        // The pending load is left intact by an unload of its own name.
        world.Scenes.UnloadAsync(sceneName);
        // A background collection: the frame does not wait for it.
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        load.AllowSceneActivation = true;
        yield return world.Scenes.UnloadUnusedAssets();
    }
}
