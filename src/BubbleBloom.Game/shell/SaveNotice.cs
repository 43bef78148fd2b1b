using BubbleBloom.Platform;

namespace BubbleBloom.Game.Shell;

/// <summary>
/// Tells the player, over every scene, while the game cannot be saved (the saved game keeps failing to
/// be written, a full disk most often). The store keeps trying; the notice goes as soon as a save
/// works, and that save holds everything decided in the meantime.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string ObjectName = "Save_Notice";
    public const string Message = "Your progress can't be saved: the disk is full";

    /// <summary>Makes the notice, named <see cref="ObjectName"/>, under the given parent (scene content); made the first time it is needed.</summary>
    public Func<GameObject, GameObject>? Maker;

    /// <summary>Places the notice for the screen's height in world units (scene content).</summary>
    public Action<GameObject, float>? Placer;

    private GameObject? notice;
    private float placedFor = float.NaN;

    public bool Showing => notice is { ActiveSelf: true };

    protected override void Update()
    {
        var failing = Prefs.SaveFailing;
        if (failing && notice == null && Maker != null)
        {
            notice = Maker(gameObject);
            notice.SetActive(false);
        }
        if (notice == null) return;
        if (failing && !notice.ActiveSelf)
        {
            Log.Warning("The player is told that the game cannot be saved.");
            notice.SetActive(true);
            notice.LocalScale = new System.Numerics.Vector3(0.85f);
            Tweens.Scale(notice, 1f, 0.3f).SetEase(Ease.OutBack);
        }
        else if (!failing && notice.ActiveSelf)
        {
            Log.Info("The game is saved again; the notice goes.");
            notice.SetActive(false);
        }
        if (notice.ActiveSelf && World.Screen.UnitsHeight != placedFor)
        {
            placedFor = World.Screen.UnitsHeight;
            Placer?.Invoke(notice, placedFor);
        }
    }
}
