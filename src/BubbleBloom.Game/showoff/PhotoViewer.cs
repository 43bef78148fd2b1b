using System.Numerics;
using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Showoff;

/// <summary>
/// A gallery photo opened large over the screen: its small copy at once, then the photo read again at
/// a size fit for the screen on a worker thread. Closing lets the large picture go.
/// </summary>
public sealed class PhotoViewer : Component
{
    public const int LargeSide = 1600;

    public Image Photo = null!;
    /// <summary>The room the photo may take on screen, in world units.</summary>
    public Vector2 Room = new(960, 1800);

    private Task<RasterImage>? reading;
    private Sprite? large;
    private int opened;
    private (int Width, int Height) photoSize;

    public bool IsOpen => gameObject.ActiveSelf;

    /// <summary>The number of the photo on show, or -1.</summary>
    public int OpenPhoto { get; private set; } = -1;

    public void Open(photo_Index cell)
    {
        if (IsOpen || cell.Picture == null) return;
        SoundManager.Instance?.ClickPlay();
        gameObject.SetActive(true);
        OpenPhoto = cell.index;
        opened++;
        var size = cell.Picture.Size;
        photoSize = ((int)size.X, (int)size.Y);
        Photo.Sprite = cell.Picture;
        Photo.Size = Loading_Gallery.Fit(size, Room);
        gameObject.LocalScale = new Vector3(0.9f, 0.9f, 1);
        Tweens.Scale(gameObject, 1f, 0.25f).SetEase(Ease.OutBack);
        var codec = World.Images;
        if (codec == null) return;
        var path = PhotoFolder.PathOf(World.Host.DataFolder, cell.index);
        reading = Task.Run(() => codec.Decode(RegularFile.ReadAll(path), LargeSide));
        if (World.WaitsForWorkers) ((IAsyncResult)reading).AsyncWaitHandle.WaitOne();
    }

    public void Close()
    {
        if (!IsOpen) return;
        SoundManager.Instance?.ClickPlay();
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (reading is not { IsCompleted: true } done) return;
        reading = null;
        if (done.IsFaulted)
        {
            Log.Warning("The photo could not be opened large: " + done.Exception?.GetBaseException().Message);
            return;
        }
        Release();
        large = new Sprite($"photo/large/{opened}", new PixelSprite(done.Result, photoSize.Width, photoSize.Height));
        World.Assets.UseInActiveScene(large);
        Photo.Sprite = large;
    }

    protected override void OnDisable()
    {
        reading = null;
        Release();
    }

    private void Release()
    {
        if (large == null) return;
        if (Photo.Sprite == large) Photo.Sprite = null;
        World.Assets.ReleaseNow(large);
        large = null;
    }
}
