using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Showoff;

/// <summary>A gallery cell: knows its photo's number and deletes it.</summary>
public sealed class photo_Index : Component
{
    public int index;

    /// <summary>The gallery that made the cell.</summary>
    public Loading_Gallery? Gallery;

    /// <summary>The cell's small copy of its photo.</summary>
    public Sprite? Picture;

    /// <summary>The size the cell's frame gives its photo when no screen rule sizes it.</summary>
    public System.Numerics.Vector2 FrameSize = new(1080, 2400);

    /// <summary>The room the cell's card has for its photo, as it is drawn.</summary>
    public System.Numerics.Vector2 Box = new(360, 800);

    /// <summary>
    /// Deletes the photo and the cell. The counter goes down by one, but never below the highest photo
    /// still kept, so the gallery's scan always finds every photo.
    /// </summary>
    public void OnCheckDelete()
    {
        if (gameObject.IsDestroyed) return;
        var data = World.Host.DataFolder;
        Log.Info(PhotoFolder.PathOf(data, index));
        try { PhotoFolder.Delete(data, index); }
        catch (Exception e) { Log.Warning($"Photo {index} could not be deleted: {e.Message}"); }
        var counter = Prefs.Read(PrefKeys.Take_SS);
        var highest = -1;
        try
        {
            var kept = PhotoFolder.Present(data, counter);
            if (kept.Count > 0) highest = kept[^1];
        }
        catch (IOException) { }
        Prefs.Write(PrefKeys.Take_SS, (int)Math.Max((long)counter - 1, highest));
        Gallery?.Remove(this);
        gameObject.Destroy();
    }

    public void OnCheckImageinfo() { }
}
