using System.Collections;
using System.Numerics;
using BubbleBloom.Game.Audio;
using BubbleBloom.Game.Shell;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Showoff;

/// <summary>
/// The camera button's photo: hides the controls, lets the camera settle, reads the whole window back,
/// keeps it as "Screenshots/N.png" (written on a worker thread), then the flash, the preview flying off
/// and the notice, and the final scene's before-and-after show. One photo a press; whatever fails, the
/// show goes on.
/// </summary>
public sealed class Take_Screenshot : Component
{
    /// <summary>The longest side of the preview's picture (the photo file keeps the window's full size).</summary>
    public const int PreviewSide = 1200;

    public List<GameObject> Disable_Object = new();
    public ParticleEffect? flash;
    public GameObject? toast;
    public GameObject? hand;
    public GameObject? flashImage;
    public Image? capturedPhoto;
    public GameObject? imageSaved;
    /// <summary>Said instead of <see cref="imageSaved"/> when the photo could not be kept.</summary>
    public GameObject? imageNotSaved;
    /// <summary>The animator on the scene's camera: it plays while the controls go.</summary>
    public Animator? cameraAnimator;

    /// <summary>The last capture, and the sprite the preview shows it with.</summary>
    public RgbImage? screenshot;
    public Sprite? photoTexture;

    private bool started;
    private bool saved;
    private RasterImage? preview;

    /// <summary>Whether a photo sequence has started (a second press takes no second photo).</summary>
    public bool Started => started;

    /// <summary>Whether the last photo was written to its file.</summary>
    public bool Saved => saved;

    /// <summary>The number the last photo was kept under, or -1.</summary>
    public int SavedNumber { get; private set; } = -1;

    public void TakeScreenShot()
    {
        if (started) return;
        started = true;
        StartRoutine(TakingShot());
    }

    public IEnumerator TakingShot()
    {
        // The window gets ready for the capture while the camera settles.
        World.Capture.Expect();
        SetOwnImage(false);
        HideControls();
        if (cameraAnimator != null) cameraAnimator.Enabled = true;
        yield return new WaitForSeconds(2);

        if (cameraAnimator != null) cameraAnimator.Enabled = false;
        HideControls();
        if (hand != null) hand.LocalScale = new Vector3(0.85f, 0.85f, 0.85f);
        SetOwnImage(false);
        yield return Wait.EndOfFrame;

        // The frame drawn now is read back once it is on the screen.
        var capture = World.Capture.Request();
        yield return new WaitUntil(() => capture.IsDone);
        var writing = Keep(capture);
        if (World.WaitsForWorkers) writing.Wait();
        yield return new WaitUntil(() => writing.IsCompleted);
        ShowResult(writing);
        yield return new WaitForSeconds(0.2);

        SoundManager.Instance?.CameraClickPlay();
        flash?.Play();
        flashImage?.SetActive(true);
        yield return new WaitForSeconds(0.7);

        flashImage?.SetActive(false);
        Prefs.Write(PrefKeys.Take_SS, PhotoFolder.CounterAfter(Prefs.Read(PrefKeys.Take_SS), SavedNumber));
        toast?.SetActive(false);
        if (capturedPhoto == null) { StartRoutine(DelayNext()); yield break; }
        var preview = capturedPhoto.gameObject;
        Tweens.LocalJump(preview, new Vector3(268, -439, 0), 50, 1, 0.7f);
        Tweens.Scale(preview, 0.3f, 0.4f).OnComplete(() => StartRoutine(DelayNext()));
    }

    public IEnumerator DelayNext()
    {
        yield return new WaitForSeconds(1);
        Log.Info("why");
        capturedPhoto?.gameObject.SetActive(false);
        (saved ? imageSaved : imageNotSaved ?? imageSaved)?.SetActive(true);
        yield return new WaitForSeconds(1);
        imageSaved?.SetActive(false);
        imageNotSaved?.SetActive(false);
        if (bg_Scene.instance is { } scene) scene.StartRoutine(scene.LoadOldCh());
        else Log.Error("The final scene is gone: the show after the photo cannot start.");
        hand?.SetActive(false);
    }

    /// <summary>Encodes and writes the captured frame on a worker thread; the task's result is the error, or null.</summary>
    private Task<string?> Keep(FrameCaptureRequest capture)
    {
        var image = capture.Image;
        screenshot = image;
        if (image == null) return Task.FromResult<string?>(capture.Error ?? "the frame could not be read");
        var codec = World.Images;
        if (codec == null) return Task.FromResult<string?>("no picture encoder");
        var data = World.Host.DataFolder;
        int number;
        try { number = PhotoFolder.NextFree(data, Prefs.Read(PrefKeys.Take_SS)); }
        catch (Exception e) { return Task.FromResult<string?>(e.Message); }
        SavedNumber = -1;
        preview = null;
        return Task.Run<string?>(() =>
        {
            try
            {
                PhotoFolder.Write(data, number, codec.EncodePng(image));
                // The preview's smaller picture is made here too, off the main thread.
                preview = PixelSprite.FromRgb(image, PreviewSide);
                return null;
            }
            catch (Exception e) { return e.Message; }
        }).ContinueWith(t =>
        {
            if (t.Result == null) SavedNumber = number;
            return t.Result;
        }, TaskScheduler.Default);
    }

    private void ShowResult(Task<string?> writing)
    {
        var error = writing.Result;
        if (error != null || SavedNumber < 0)
        {
            saved = false;
            Log.Error("Error writing file: " + error);
            return;
        }
        saved = true;
        Log.Info("File successfully written to: " + PhotoFolder.PathOf(World.Host.DataFolder, SavedNumber));
        if (capturedPhoto == null || screenshot == null) return;
        try
        {
            var old = photoTexture;
            // The whole window, fitted into the drawn area without changing its shape.
            var area = new Vector2(World.Screen.UnitsWidth, World.Screen.UnitsHeight);
            var shape = screenshot.Width / (float)screenshot.Height;
            var size = area.X / area.Y > shape ? new Vector2(area.Y * shape, area.Y) : new Vector2(area.X, area.X / shape);
            capturedPhoto.Size = size;
            photoTexture = new Sprite("photo/preview/" + SavedNumber, new PixelSprite(preview ?? PixelSprite.FromRgb(screenshot, PreviewSide), size));
            World.Assets.UseInActiveScene(photoTexture);
            if (old != null) World.Assets.ReleaseNow(old);
            capturedPhoto.Sprite = photoTexture;
            capturedPhoto.gameObject.SetActive(true);
        }
        catch (Exception e)
        {
            Log.Error("The photo's preview could not be shown: " + e.Message);
        }
    }

    private void HideControls()
    {
        foreach (var o in Disable_Object) o?.SetActive(false);
    }

    private void SetOwnImage(bool on)
    {
        if (gameObject.GetComponent<Image>() is { } image) image.Enabled = on;
    }

    protected override void OnDestroy()
    {
        if (photoTexture != null) World.Assets.ReleaseNow(photoTexture);
    }
}
