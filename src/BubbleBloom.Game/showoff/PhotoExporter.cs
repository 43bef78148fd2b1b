using BubbleBloom.Game.Audio;
using BubbleBloom.Platform;

namespace BubbleBloom.Game.Showoff;

/// <summary>
/// The large view's "to Pictures" button: copies the photo on show to the player's Pictures folder and
/// says where it went (or why it could not), in a notice over the view and in the log.
/// </summary>
public sealed class PhotoExporter : Component
{
    /// <summary>How long the notice stays.</summary>
    public const float NoticeSeconds = 3.5f;

    public PhotoViewer Viewer = null!;
    public GameObject Notice = null!;
    public TextLabel NoticeText = null!;
    /// <summary>The clock the file is named by.</summary>
    public Func<DateTime> Now = () => DateTime.Now;

    public void Click()
    {
        if (!Viewer.IsOpen || Viewer.OpenPhoto < 0) return;
        SoundManager.Instance?.ClickPlay();
        var pictures = PhotoExport.PicturesFolder(World.Services.Get<PicturesLocation>()?.Folder, Environment.GetEnvironmentVariable);
        var result = PhotoExport.Export(PhotoFolder.PathOf(World.Host.DataFolder, Viewer.OpenPhoto), pictures, Now());
        if (result.Done)
        {
            Log.Info("Photo exported: " + result.Path);
            Show("Saved to your Pictures, in\n" + PhotoExport.FolderName + "/" + Path.GetFileName(result.Path));
        }
        else
        {
            Log.Warning("Photo not exported: " + result.Problem);
            Show(result.Problem!);
        }
    }

    private void Show(string text)
    {
        NoticeText.Text = text;
        Notice.SetActive(true);
        Notice.LocalScale = new System.Numerics.Vector3(0.85f, 0.85f, 1);
        Tweens.Kill(Notice);
        Tweens.Scale(Notice, 1f, 0.25f).SetEase(Ease.OutBack);
        CancelInvoke(nameof(HideNotice));
        Invoke(nameof(HideNotice), NoticeSeconds);
    }

    public void HideNotice() => Notice.SetActive(false);

    protected override void OnDisable()
    {
        CancelInvoke(nameof(HideNotice));
        if (Notice != null) Notice.SetActive(false);
    }
}
