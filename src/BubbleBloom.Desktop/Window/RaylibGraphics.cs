using System.Numerics;
using BubbleBloom.Platform;
using Raylib_cs;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// Draws the game's render list with Raylib: sprites and text from atlas pages through the Rlgl
/// batch (premultiplied alpha throughout), fills as triangle fans, masked layers through the stencil
/// buffer (their group's masks, cut at each mask's alpha cutoff; two screen-sized render textures
/// where the window has no stencil), scroll-list viewports as scissor cuts, the letterbox bars, and
/// the overlay last.
/// </summary>
public sealed class RaylibGraphics : IGraphicsDevice, IDisposable
{
    private const int GlZero = 0, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private static readonly Color Bars = new(236, 226, 246, 255);
    /// <summary>What shows where nothing is drawn (the game's own backdrop covers it).</summary>
    internal static readonly Color Backdrop = new(255, 247, 251, 255);

    private readonly ScreenInfo screen;
    private readonly DebugLog log;
    private readonly RaylibAudioDevice? audio;
    /// <summary>
    /// The side of the sprites' atlas pages: the window's shorter side to a power of two, 512 to 1024. Pictures
    /// grow with the window, so small pages at a small window free as readily as large ones at a large window.
    /// </summary>
    public static int PageSizeFor(int width, int height) =>
        Math.Clamp((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, Math.Min(width, height) * 3 / 4)), 512, 1024);

    /// <summary>
    /// Bytes of pixel buffers the pool keeps idle between pictures: half a window-full, at least
    /// <see cref="MinPooledBytes"/>, enough for the smaller buffers going round the workers in a burst; a
    /// buffer past it is freed at once, its pages back to the system, and a fresh one costs a worker far
    /// less than drawing into it.
    /// </summary>
    public static long PooledBytesFor(long windowBytes) => Math.Max(MinPooledBytes, windowBytes / 2);

    public const long MinPooledBytes = 4L << 20;

    /// <summary>
    /// Window-fulls of finished pictures that may wait for their upload before the workers hold off (at least
    /// 16 MB): more than the main thread uploads in several frames' budgets, so it never runs dry, and every
    /// byte past that would only be pixels in memory waiting (six window-fulls were 60 MB at 1080x2400 at
    /// the peak of a scene's burst).
    /// </summary>
    public const int WaitingScreens = 2;

    /// <summary>Main-thread time a frame may spend packing and uploading finished pictures.</summary>
    public const double UploadBudgetMs = 4;

    private readonly PicturePipeline pipeline;
    private readonly SpriteTextures sprites;
    private readonly TextTextures texts;
    private readonly Dictionary<Scene, List<TextLabel>> labelsAhead = new();
    private double uploadSpentMs;
    private readonly List<Vector2> triangles = new();
    private readonly List<Vector2> clipped = new();
    private RenderTexture2D layer, coverage;
    private bool hasTargets;
    private StencilMasks? stencil;

    public RaylibGraphics(ScreenInfo screen, RaylibAudioDevice? audio, DebugLog log)
    {
        this.screen = screen;
        shape = screen;
        this.log = log;
        this.audio = audio;
        // The pictures of a scene grow with the window, and so do the buffers kept for them and the
        // finished pictures allowed to wait for their upload.
        var windowBytes = (long)screen.PixelWidth * screen.PixelHeight * 4;
        pipeline = new PicturePipeline(new PixelPool(PooledBytesFor(windowBytes)), PicturePipeline.WorkersFor(Environment.ProcessorCount))
        {
            MaxWaitingBytes = Math.Max(16L << 20, windowBytes * WaitingScreens),
        };
        var pageSize = PageSizeFor(screen.PixelWidth, screen.PixelHeight);
        sprites = new SpriteTextures(log, pipeline, pageSize);
        // Labels are small beside the art: a window's labels fill less than a page of its size.
        texts = new TextTextures(pipeline, pageSize);
    }

    /// <summary>The workers that make pictures and the pool of their pixel buffers.</summary>
    public PicturePipeline Pictures => pipeline;

    public RenderList List { get; } = new();

    /// <summary>Sprites are stored without their transparent borders; applies to sprites prepared from then on.</summary>
    public bool TrimSprites { get => sprites.Trim; set => sprites.Trim = value; }

    /// <summary>Atlas pages of sprites and of text, and the render textures of masked layers.</summary>
    public int LiveTextures => sprites.LiveTextures + texts.LiveTextures + (hasTargets ? 2 : 0);
    public int SpriteRasterCount => sprites.RasterCount;
    /// <summary>Atlas pages holding sprites, and what all pages of sprites and text take in GPU memory.</summary>
    public int SpritePages => sprites.LiveTextures;
    public long SpriteTextureBytes => sprites.TextureBytes;
    public long TextTextureBytes => texts.TextureBytes;
    /// <summary>
    /// Where the bytes of the textures go: sprite pages (their live pictures and free room), textures of one
    /// large picture, spare pages, photos, pictures of sprites no scene holds, text pages, render targets.
    /// </summary>
    public string DescribeTextures(long loadedPictureBytes)
    {
        static string Mb(long b) => (b / 1048576.0).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
        var s = sprites.Usage;
        var t = texts.Usage;
        // The masks' two layers, and the photo's targets (colour, depth and stencil: eight bytes a pixel).
        var targets = (hasTargets ? 2L * layer.Texture.Width * layer.Texture.Height * 4 : 0)
            + (capturing != null ? 8L * capturing.Width * capturing.Height : 0) + (ahead != null ? 8L * ahead.Width * ahead.Height : 0)
            + retiring.Sum(r => 8L * r.Target.Width * r.Target.Height);
        var pictures = sprites.PictureBytes;
        return $"sprite pages {s.SharedPages} ({Mb(s.SharedBytes)} MB: live {Mb(s.LiveBytes)}, free {Mb(s.FreeBytes)}; {s.Moved} pictures moved so far), own-size {s.OwnPages} ({Mb(s.OwnBytes)} MB), spare {Mb(s.SpareBytes)}; " +
            $"pictures {Mb(pictures)} MB (photos {Mb(sprites.PhotoBytes)}, not held by a loaded asset {Mb(pictures - loadedPictureBytes)}); " +
            $"text pages {t.SharedPages} ({Mb(t.SharedBytes)} MB: live {Mb(t.LiveBytes)}; {t.Moved} moved), own-size {t.OwnPages} ({Mb(t.OwnBytes)} MB), spare {Mb(t.SpareBytes)}; render targets {Mb(targets)} MB; longest frame's moves {LongestCompactionMs.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)} ms";
    }

    /// <summary>Labels the text cache keeps a picture for.</summary>
    public int TextEntries => texts.Entries;
    public int TextRenderCount => texts.RenderCount;

    public void Prepare(Asset asset)
    {
        switch (asset)
        {
            case Sprite s: sprites.Prepare(s, screen.Scale); break;
            case AudioClip c: audio?.Prepare(c); break;
        }
    }

    public bool IsReady(Asset asset) => asset is not Sprite s || SpriteTextures.IsReady(s);

    /// <summary>
    /// Where the first picture a run waits for (the splash's backdrop) is kept for the next run, or null:
    /// a later start shows it straight from there, without waiting for the vector library.
    /// </summary>
    public string? FirstPictureFile { get; set; }

    private bool firstWaited;

    /// <summary>Where the splash's first frame is kept for the next start's launch screen (null: not kept).</summary>
    public LaunchScreen? Launch { get; set; }

    /// <summary>The first picture, and the key its frame is to be kept under, while that frame is still to be read.</summary>
    private (Sprite Sprite, string Key)? launchCapture;

    /// <summary>How the first picture was drawn the first time (the frame kept must be that one), once seen.</summary>
    private (Matrix3x2 Transform, Rgba Color)? launchLook;

    /// <summary>Frames drawn since the first picture was first drawn, while its frame is still to be read.</summary>
    private int launchFrames;

    /// <summary>
    /// The first picture's frame is read a few frames after it is first shown, in a frame after a quiet
    /// one: reading the window back costs 13-30 ms, which the very first frame (compiling, the first
    /// pictures) cannot take on top. Past <see cref="LaunchReadLastFrame"/> it is read in whatever frame comes.
    /// </summary>
    public const int LaunchReadFirstFrame = 8, LaunchReadLastFrame = 90;

    public void CompleteNow(Asset asset)
    {
        if (asset is not Sprite s || SpriteTextures.PendingOf(s) is not { } job) return;
        var keep = !firstWaited && FirstPictureFile != null ? sprites.KeptPictureKey(s) : null;
        firstWaited = true;
        if (keep != null && Launch?.WantedKey(keep) is { } launchKey) (launchCapture, launchLook, launchFrames) = ((s, launchKey), null, 0);
        if (keep != null && PictureCache.TryLoad(FirstPictureFile!, keep) is { } kept)
        {
            sprites.PlaceReady(s, kept);
            return;
        }
        pipeline.WaitFor(job);
        if (keep != null && job.Error == null && !job.Cancelled)
        {
            // Kept for the next start, written on a worker from a copy (the buffer goes back to the pool).
            var u = job.Upload;
            var copy = PictureJob.Ready(new PixelBuffer(u.Width, u.Height, u.Data.AsSpan(0, u.Length).ToArray()), job.Kept, job.FullWidth, job.FullHeight, job.Padding);
            var file = FirstPictureFile!;
            Task.Run(() => PictureCache.Save(file, keep, copy, Path.GetDirectoryName(Path.GetDirectoryName(file))));
        }
        Pump(double.PositiveInfinity);
    }

    /// <summary>
    /// Art kept for scenes between visits may take this many window-fulls of pixels. The art a scene draws
    /// grows with the window, so the budget does too; the selection screen's (its girls, stage and shared
    /// UI: 27–34 MB at 540x1200, 108–138 MB at 1080x2400, some 10–13 window-fulls, now that its shades are
    /// small plain fills) does not fit and goes with the scene: a round of the game does not carry it
    /// through every stage, where it made the peak of the whole play-through.
    /// </summary>
    public const int KeptArtScreens = 8;

    public long KeptArtBudgetBytes => (long)screen.PixelWidth * screen.PixelHeight * 4 * KeptArtScreens;

    public long BytesOf(Asset asset) => asset is Sprite s ? SpriteTextures.BytesOf(s) : 0;

    /// <summary>Renders the labels a scene will show on its first frame while it waits to be shown.</summary>
    public bool PrepareScene(Scene scene, bool wait = false)
    {
        if (!labelsAhead.TryGetValue(scene, out var labels))
        {
            // Only a few scenes wait at a time; one that was dropped unshown is forgotten here.
            if (labelsAhead.Count > 4) labelsAhead.Clear();
            labelsAhead[scene] = labels = new List<TextLabel>();
            foreach (var root in scene.Roots) CollectLabels(root, labels);
        }
        if (wait)
            foreach (var label in labels)
            {
                texts.Ahead(label, LabelScale(label.gameObject.WorldMatrix));
                if (texts.PendingOf(label) is { } job) pipeline.WaitFor(job);
            }
        // Pictures finished meanwhile are placed after the swap; only a scene shown at once waits here.
        if (wait) Pump(double.PositiveInfinity);
        var ready = true;
        foreach (var label in labels)
            if (!label.gameObject.IsDestroyed && !texts.Ahead(label, LabelScale(label.gameObject.WorldMatrix))) ready = false;
        if (ready) labelsAhead.Remove(scene);
        return ready;
    }

    /// <summary>The labels the scene's first frame draws: on objects switched on all the way up, with text to show.</summary>
    private static void CollectLabels(GameObject o, List<TextLabel> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        foreach (var c in o.Components)
            if (c is TextLabel { Enabled: true } label && label.Color.A > 0f && !string.IsNullOrEmpty(label.Text)) into.Add(label);
        foreach (var child in o.Children) CollectLabels(child, into);
    }

    /// <summary>
    /// Packs and uploads pictures the workers finished, until this frame's share of
    /// <see cref="UploadBudgetMs"/> is spent; at least one a frame, so a big picture cannot wait forever.
    /// A picture that would take more than the budget goes up a band of rows a frame, first in each frame
    /// until it is complete, and is shown only then. Returns how many pictures or bands it placed.
    /// </summary>
    private int Pump(double budgetMs)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var first = uploadSpentMs == 0;
        var placed = 0;
        if (sprites.Uploading)
        {
            sprites.ContinueUploads(budgetMs - uploadSpentMs);
            placed++;
            first = false;
            uploadSpentMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds + uploadSpentMs;
            started = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        while ((first || uploadSpentMs < budgetMs) && pipeline.TryTake(out var job))
        {
            first = false;
            placed++;
            if (!sprites.TryPlace(job, budgetMs, out var staged)) texts.TryPlace(job);
            if (!staged) pipeline.Finish(job);
            uploadSpentMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds + uploadSpentMs;
            started = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        // A picture staged just now starts going up with what is left of the frame.
        if (sprites.Uploading && uploadSpentMs < budgetMs)
        {
            sprites.ContinueUploads(budgetMs - uploadSpentMs);
            uploadSpentMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds + uploadSpentMs;
        }
        return placed;
    }

    public void Release(Asset asset)
    {
        switch (asset)
        {
            case Sprite s: sprites.Release(s); break;
            case AudioClip c: audio?.Release(c); break;
        }
    }

    /// <summary>
    /// Builds the render list from the world and draws it (between BeginDrawing and EndDrawing). The frame's
    /// captures are kept (or read) once the game is drawn and before the overlay goes on, so no banner
    /// reaches a photo.
    /// </summary>
    public void Draw(GameWorld world, Func<RgbImage> readFrame)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        List.Build(world);
        var built = System.Diagnostics.Stopwatch.GetTimestamp();
        captures = world.Capture;
        var target = captures.Wanted ? StartCapture() : null;
        // With the window's stencil for the masks, the frame is drawn once, on the window, and recorded; else
        // into the target too (capturing), by the same commands.
        var recorded = target != null && capturing == null
            ? recording = new RecordedFrame(target, new ScreenInfo(screen.PixelWidth, screen.PixelHeight), RenderList.WorldToPixel(screen), DrawRecorded, Unhold)
            : null;
        Submit(List, afterGame: () =>
        {
            if (target == null) { world.AfterDraw(readFrame); return; }
            if (KeepShownCaptureFrames) ShownCaptureFrame = readFrame();
            if (recorded != null)
            {
                recorded.List.CopyGameFrom(List);
                sprites.Hold();
                texts.Hold();
                world.Capture.Keep(recorded);
            }
            else world.Capture.Keep(target);
            keptThisFrame = true;
        });
        LastBuildMs = System.Diagnostics.Stopwatch.GetElapsedTime(started, built).TotalMilliseconds;
        lastDrawMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>The target this frame's game is drawn into for a capture, during its first pass, or a recorded frame's band.</summary>
    private CaptureTarget? capturing;

    /// <summary>The capture frame whose draws are being recorded as the window's game is drawn.</summary>
    private RecordedFrame? recording;

    /// <summary>The recorded frame a band of which is being drawn again, and its rows.</summary>
    private RecordedFrame? replaying;
    private (int Top, int Count) bandRows;

    /// <summary>The window's shape the frame being drawn has: the window's own, or a recorded frame's.</summary>
    private ScreenInfo shape;

    /// <summary>A target made ahead, a part a frame, while a capture is expected.</summary>
    private CaptureTarget? ahead;

    /// <summary>The world's captures: their kept frames are read back a band after each swap.</summary>
    private FrameCaptureQueue? captures;

    private bool captureTargetFailed, keptThisFrame;

    /// <summary>Captures are read from the window within their own frame, waiting for it to be rasterised (to compare with the kept frames).</summary>
    public bool ReadCapturesFromWindow { get; set; }

    /// <summary>
    /// Capture frames are drawn once and recorded, their bands drawn again later (the default); false draws them
    /// twice in their own frame, into the target and onto the window (to compare).
    /// </summary>
    public bool RecordCaptureFrames { get; set; } = true;

    /// <summary>For checks: a captured frame is also read from the window as shown (slowly, in its frame), into <see cref="ShownCaptureFrame"/>.</summary>
    public bool KeepShownCaptureFrames { get; set; }

    /// <summary>The window as shown in the last capture frame, with <see cref="KeepShownCaptureFrames"/>.</summary>
    public RgbImage? ShownCaptureFrame { get; private set; }

    /// <summary>
    /// A frame with captures is drawn onto the window as every frame is, and recorded; after each swap that
    /// follows (<see cref="AfterSwap"/>) the band drawn after the last one is read back and the next band is
    /// drawn again into a target of its own, so the frame costs no more than another. Where the window has no
    /// stencil (the masks then take render textures of the window's size), the frame is drawn twice instead:
    /// into the target, then onto the window. The target made ahead is used when it fits the window; where
    /// none can be made, the frame is read from the window as it is drawn.
    /// </summary>
    private CaptureTarget? StartCapture()
    {
        if (captureTargetFailed || ReadCapturesFromWindow) return null;
        var target = ahead != null && Fits(ahead) ? ahead : null;
        if (target == null)
        {
            ahead?.Dispose();
            target = NewTarget();
        }
        ahead = null;
        if (!target.MakeAll())
        {
            captureTargetFailed = true;
            log.Warning($"Photos are read straight from the window ({target.Failure}).");
            target.Dispose();
            return null;
        }
        if (!RecordCaptureFrames || stencil is not { Available: true }) capturing = target;
        return target;
    }

    /// <summary>
    /// Draws rows <paramref name="top"/> to <paramref name="top"/> + <paramref name="count"/> of a recorded frame
    /// into its target, with the draws and the window's shape it had, cut to those rows: only they are
    /// rasterised, while the next frame is made, and they are read after its swap.
    /// </summary>
    private void DrawRecorded(RecordedFrame frame, int top, int count)
    {
        Rlgl.DrawRenderBatchActive();
        (replaying, capturing, shape, bandRows) = (frame, frame.Target, frame.Shape, (top, count));
        frame.Cursor = 0;
        try
        {
            frame.Target.Begin();
            scissor = null;
            ApplyScissor(frame.ToPixel, upsideDown: true);
            SubmitGame(frame.List, frame.ToPixel);
            Raylib.EndBlendMode();
            CaptureTarget.End();
        }
        finally
        {
            (replaying, capturing, shape) = (null, null, screen);
            Rlgl.DisableScissorTest();
            scissor = null;
        }
    }

    /// <summary>A recorded frame is read whole or lost: the atlases let go, and its target goes a few frames later.</summary>
    private void Unhold(CaptureTarget target)
    {
        sprites.Unhold();
        texts.Unhold();
        retiring.Add((target, RetireFrames));
    }

    /// <summary>
    /// Frames a recorded frame's target is kept after its last band was read. Freed right then, a frame after
    /// its last band was drawn, the next frame's draw took 7–34 ms at 1080x2400 under load (the software
    /// renderer seems to let go of a target it drew into lately in the middle of a later draw); freed a few
    /// frames on, as a target drawn in the capture frame itself always was, it costs no draw anything.
    /// </summary>
    public const int RetireFrames = 4;

    private readonly List<(CaptureTarget Target, int Frames)> retiring = new();

    private void RetireTargets()
    {
        for (var i = retiring.Count - 1; i >= 0; i--)
        {
            var (t, frames) = retiring[i];
            if (frames > 1) { retiring[i] = (t, frames - 1); continue; }
            t.Dispose();
            retiring.RemoveAt(i);
        }
    }

    /// <summary>
    /// A target with the window's buffers: a depth and stencil buffer as the window has, even for a frame
    /// without masks, since a software renderer builds its shaders again for a target without one (90 ms
    /// of the capture frame at 1080x2400, against a few with one).
    /// </summary>
    private CaptureTarget NewTarget()
    {
        // The window's stencil is asked about while the window is the one drawn to.
        stencil ??= new StencilMasks();
        return new CaptureTarget(screen.PixelWidth, screen.PixelHeight, stencil.Available);
    }

    private bool Fits(CaptureTarget t) => t.Width == screen.PixelWidth && t.Height == screen.PixelHeight;

    /// <summary>
    /// While a capture is expected, one part of its target is made a frame; a target made for another size,
    /// or no longer wanted, goes. True when it did something this frame.
    /// </summary>
    private bool MakeAhead()
    {
        if (captures is not { Expected: true } || captureTargetFailed || ReadCapturesFromWindow)
        {
            if (ahead == null) return false;
            ahead.Dispose();
            ahead = null;
            return true;
        }
        if (ahead != null && Fits(ahead) && ahead.Failure != null) return false;
        if (ahead != null && Fits(ahead) && ahead.Ready)
        {
            if (aheadWarm == ahead) return false;
            WarmUpBand(ahead);
            return true;
        }
        if (ahead != null && !Fits(ahead)) { ahead.Dispose(); ahead = null; }
        ahead ??= NewTarget();
        ahead.MakeNext();
        return true;
    }

    /// <summary>
    /// What a band of a recorded frame holds at most: the frame after it waits for the band to be rasterised,
    /// so a band is kept to a millisecond or two of the renderer's time.
    /// </summary>
    public const int RecordedBandBytes = 1 << 20;

    /// <summary>The target made ahead whose band drawing was tried once.</summary>
    private CaptureTarget? aheadWarm;

    /// <summary>
    /// Once the target made ahead is ready, a band of one row of it is cleared as a recorded frame's band is
    /// (cut to its rows, its stencil too where the masks take it), and the recording's steps are run once:
    /// the library builds what a cut clear takes the first time (several milliseconds), and the compiler the
    /// recording, here and not in the photo's frames.
    /// </summary>
    private void WarmUpBand(CaptureTarget target)
    {
        aheadWarm = target;
        RecordedFrame.WarmUp(List);
        Rlgl.DrawRenderBatchActive();
        target.Begin();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, target.Width, 1);
        Raylib.ClearBackground(Backdrop);
        if (stencil is { Available: true } marks) marks.BeginFrame();
        Rlgl.DisableScissorTest();
        CaptureTarget.End();
    }

    /// <summary>What building the render list from the scene took in the last frame, in ms.</summary>
    public double LastBuildMs { get; private set; }

    private double lastDrawMs;

    /// <summary>A frame whose drawing took less than this and which had nothing to upload makes a spare atlas page.</summary>
    public const double QuietDrawMs = 4;

    /// <summary>
    /// Right after the buffer swap: packs and uploads the pictures the workers finished. Here, with the
    /// frame shown, a software rasteriser has nothing in flight, so an upload does not wait for a frame
    /// being drawn (during drawing it cost about 20 ms each time on this machine's software GL).
    /// </summary>
    public void AfterSwap()
    {
        // A captured frame is finished once shown: a band of it is a copy, paid from the frame's upload time.
        // Not in the frame it was drawn in: that frame costs no more than any other.
        var band = System.Diagnostics.Stopwatch.GetTimestamp();
        var kept = captures is { Reading: > 0 } c && !keptThisFrame ? c : null;
        var read = kept != null && kept.ReadBand() > 0;
        if (read || MakeAhead()) uploadSpentMs = System.Diagnostics.Stopwatch.GetElapsedTime(band).TotalMilliseconds;
        keptThisFrame = false;
        var placed = Pump(UploadBudgetMs);
        CompactWhenQuiet(placed);
        uploadSpentMs = 0;
        // A quiet frame readies the next page, so a scene that fills a page never waits for a new one.
        if (placed == 0 && lastDrawMs < QuietDrawMs)
        {
            if (!sprites.HasSparePage) sprites.MakeSpare();
            else if (!texts.HasSparePage) texts.MakeSpare();
        }
        GiveBackWhenSettled(placed);
        RetireTargets();
        // A recorded frame's next band last, once the uploads are done: it is rasterised while the next frame
        // is made, and an upload into a page it draws from would wait for that.
        kept?.DrawBand(RecordedBandBytes);
    }

    /// <summary>Frames in a row with no picture made or placed after which sparse atlas pages are emptied into fewer.</summary>
    public const int CompactAfterFrames = 10;

    private int quietFrames;

    private enum Room { NotAsked, Asked, Made }

    private Room room;

    /// <summary>
    /// A scene let go of the pictures under its loading screen, leaving its pages holding a few pictures
    /// each: they are emptied into fewer from the next frame on, without waiting for quiet frames, before the
    /// next scene's pictures come (else those would make new pages beside them). True once nothing is left to move.
    /// </summary>
    public bool MakeRoom()
    {
        switch (room)
        {
            case Room.Made:
                room = Room.NotAsked;
                return true;
            case Room.NotAsked:
                room = Room.Asked;
                break;
        }
        return false;
    }

    /// <summary>
    /// Once the pictures of a scene are up, the pages left sparse by the scene that went are emptied into
    /// fewer, a few pictures a frame within what is left of the upload budget; a compaction under way goes
    /// on in later frames with what the uploads leave. Asked to make room, it starts at once.
    /// </summary>
    private void CompactWhenQuiet(int placed)
    {
        quietFrames = placed > 0 || pipeline.InFlight > 0 || sprites.Uploading ? 0 : quietFrames + 1;
        var asked = room == Room.Asked;
        if (!asked && quietFrames < CompactAfterFrames && !sprites.Compacting && !texts.Compacting) return;
        var left = UploadBudgetMs - uploadSpentMs;
        if (left <= 0) return;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var moved = sprites.Compact(left);
        left -= System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (left > 0) moved += texts.Compact(left);
        if (moved > 0) LongestCompactionMs = Math.Max(LongestCompactionMs, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        // Made once a frame's look found nothing more to move.
        if (asked && moved == 0 && !sprites.Compacting && !texts.Compacting) room = Room.Made;
    }

    /// <summary>The longest a frame spent moving pictures out of sparse pages, in ms.</summary>
    public double LongestCompactionMs { get; private set; }

    /// <summary>Frames in a row with no picture made or placed after which the memory of a burst of pictures is given back.</summary>
    public const int SettledFrames = 30;

    private int framesSincePicture;
    private bool picturesSinceGiveBack;

    /// <summary>
    /// Once a burst of pictures is uploaded and the workers have nothing in hand, their pixel buffers and
    /// the C heap they drew in are given back: the idle buffers leave the pool (native memory, freed at
    /// once), the collector runs in the background and the C heap is trimmed, on a worker. Everything the
    /// scene shows is in its textures by then; a later burst rents fresh buffers.
    /// </summary>
    private void GiveBackWhenSettled(int placed)
    {
        if (placed > 0 || pipeline.InFlight > 0)
        {
            framesSincePicture = 0;
            picturesSinceGiveBack = true;
            return;
        }
        if (!picturesSinceGiveBack || ++framesSincePicture < SettledFrames) return;
        picturesSinceGiveBack = false;
        pipeline.Pool.Clear();
        // A full collection in the background, not left to the collector's choice: the window runs in
        // sustained low latency, where the large objects of a burst (decoded images, read-back frames),
        // collected only in full collections, would otherwise stay committed until much later.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        Task.Run(NativeHeap.Trim);
    }

    public void Submit(RenderList list, Action? afterGame = null)
    {
        var toPixel = RenderList.WorldToPixel(screen);
        if (capturing is { } into)
        {
            // The capture's own copy first: it is rasterised while the window's is submitted.
            into.Begin();
            SubmitGame(list, toPixel);
            CaptureTarget.End();
            capturing = null;
        }
        SubmitGame(list, toPixel);
        recording = null;
        if (afterGame != null)
        {
            Rlgl.DrawRenderBatchActive();
            afterGame();
        }
        if (list.OverlayStart < list.Items.Count)
        {
            SubmitRange(list, list.OverlayStart, list.Items.Count, toPixel);
            DrawBars();
        }

        Raylib.EndBlendMode();
        sprites.EndFrame();
        texts.EndFrame();
    }

    /// <summary>The game's part of the frame, cleared, with the letterbox bars on it.</summary>
    private void SubmitGame(RenderList list, Matrix3x2 toPixel)
    {
        // Clearing is far cheaper than filling a rectangle on a software rasteriser; the bars go on last.
        Raylib.ClearBackground(Backdrop);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (list.MaskGroups.Count > 0)
        {
            stencil ??= new StencilMasks();
            stencil.BeginFrame();
        }

        SubmitRange(list, 0, list.OverlayStart, toPixel);
        // The launch frame is read from the window while the first picture is drawn first and as it first was, or not at all.
        if (capturing == null && launchCapture is { } still && (list.Items.Count == 0 || list.Items[0].Sprite != still.Sprite || ++launchFrames > LaunchReadLastFrame))
            launchCapture = null;
        DrawBars();
    }

    private void SubmitRange(RenderList list, int from, int to, Matrix3x2 toPixel)
    {
        var items = list.Items;
        for (var i = from; i < to;)
        {
            var item = items[i];
            SetClip(item.Clip, toPixel);
            if (item.Mask == MaskInteraction.None)
            {
                Submit(item, toPixel);
                if (i == 0 && capturing == null && launchCapture is { } wanted && item.Sprite == wanted.Sprite && item.Clip == null && LaunchReadNow(item)) KeepLaunchFrame(wanted.Key);
                i++;
                continue;
            }
            var end = i + 1;
            while (end < to && items[end].Mask == item.Mask && items[end].MaskGroup == item.MaskGroup && items[end].Clip == item.Clip) end++;
            DrawMasked(list, i, end, toPixel);
            i = end;
        }
        SetClip(null, toPixel);
    }

    /// <summary>Whether the first picture's frame is to be read in this frame (drawn as it first was, in a calm moment).</summary>
    private bool LaunchReadNow(in DrawItem first)
    {
        launchLook ??= (first.Transform, first.Color);
        if (launchLook != (first.Transform, first.Color)) { launchCapture = null; return false; }
        return launchFrames >= LaunchReadLastFrame || launchFrames >= LaunchReadFirstFrame && lastDrawMs < QuietDrawMs;
    }

    /// <summary>
    /// Reads the frame with only the first picture drawn (and the bars, which end every frame the same) and
    /// keeps it for the next start's launch screen; the frame then goes on as before.
    /// </summary>
    private unsafe void KeepLaunchFrame(string key)
    {
        launchCapture = null;
        DrawBars();
        Rlgl.DrawRenderBatchActive();
        int w = screen.PixelWidth, h = screen.PixelHeight;
        // Straight from GL, rows put the right way up on the worker that keeps the frame.
        if (FrameReadBack.ReadRgbaFromBottom(w, h) is { } fromBottom)
        {
            Launch!.Keep(key, w, h, fromBottom, fromBottom: true);
            return;
        }
        var rgba = Rlgl.ReadScreenPixels(w, h);
        if (rgba == null) return;
        try { Launch!.Keep(key, w, h, new ReadOnlySpan<byte>(rgba, w * h * 4).ToArray()); }
        finally { Raylib.MemFree(rgba); }
    }

    private ClipRect? scissor;

    /// <summary>Cuts what follows to a viewport (a scroll list's), or stops cutting; the batch is flushed only when the cut changes.</summary>
    private void SetClip(ClipRect? clip, Matrix3x2 toPixel)
    {
        if (clip == scissor) return;
        Rlgl.DrawRenderBatchActive();
        scissor = clip;
        ApplyScissor(toPixel, upsideDown: capturing != null);
    }

    private void ApplyScissor(Matrix3x2 toPixel, bool upsideDown)
    {
        if (replaying != null && upsideDown)
        {
            // A recorded frame's band: every cut is cut again to the band's rows (counted from the top, as the
            // target is drawn upside down).
            var (cx, cy, cw, ch) = scissor is { } cut ? cut.ToPixels(toPixel) : (0, 0, shape.PixelWidth, shape.PixelHeight);
            int y0 = Math.Max(cy, bandRows.Top), y1 = Math.Min(cy + ch, bandRows.Top + bandRows.Count);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(cx, y0, cw, Math.Max(0, y1 - y0));
            return;
        }
        if (scissor is not { } c) { Rlgl.DisableScissorTest(); return; }
        var (x, y, w, h) = c.ToPixels(toPixel);
        Rlgl.EnableScissorTest();
        // GL counts scissor rows from the bottom of the target; a capture's target is drawn upside down.
        Rlgl.Scissor(x, upsideDown ? y : shape.PixelHeight - (y + h), w, h);
    }

    private void Submit(in DrawItem item, Matrix3x2 toPixel)
    {
        AtlasPicture? picture;
        Vector2 box;
        var c = item.Color;
        if (replaying is { } again)
        {
            // A recorded frame's band takes each draw's picture as the window took it.
            (picture, box, c) = again.Draws[again.Cursor++];
        }
        else
        {
            if (item.Kind == DrawKind.Text)
            {
                var entry = texts.Get(item.Text!, LabelScale(item.Transform));
                picture = entry?.Picture;
                box = entry?.LocalSize ?? default;
                // An outlined label has its colours baked in; only its alpha tints.
                if (item.Text!.Outline.A > 0 && item.Text.OutlineWidth > 0) c = Rgba.White with { A = c.A };
            }
            else
            {
                picture = sprites.Get(item.Sprite!, SpriteTextures.DensityOf(item, toPixel), screen.Scale);
                box = item.Size;
            }
            recording?.Draws.Add(new RecordedFrame.Draw(picture, box, c));
        }
        if (picture == null) return;

        var m = item.Transform * toPixel;
        var a = Math.Clamp(c.A, 0f, 1f);
        Rlgl.SetTexture(picture.TextureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(Byte(c.R * a), Byte(c.G * a), Byte(c.B * a), Byte(a));
        // Corners are points of the whole picture's quad (0 to 1, v down) in drawing space; a trimmed
        // picture covers only its kept part, mirrored along with the picture when flipped.
        var kept = picture.Trim.Flipped(item.FlipX, item.FlipY);
        if (!item.Filled)
        {
            Corner(picture, item, box, m, kept.U0, kept.V0);
            Corner(picture, item, box, m, kept.U0, kept.V1);
            Corner(picture, item, box, m, kept.U1, kept.V1);
            Corner(picture, item, box, m, kept.U1, kept.V0);
        }
        else
        {
            triangles.Clear();
            FillGeometry.Append(triangles, true, item.FillMethod, item.FillAmount, item.FillOrigin);
            var fan = triangles;
            if (picture.Trimmed)
            {
                clipped.Clear();
                for (var t = 0; t < triangles.Count; t += 3) kept.ClipTriangle(triangles[t], triangles[t + 1], triangles[t + 2], clipped);
                fan = clipped;
            }
            for (var t = 0; t < fan.Count; t += 3)
            {
                // A triangle as a quad whose last corner repeats, to stay in the quad batch.
                Corner(picture, item, box, m, fan[t].X, fan[t].Y);
                Corner(picture, item, box, m, fan[t + 1].X, fan[t + 1].Y);
                Corner(picture, item, box, m, fan[t + 2].X, fan[t + 2].Y);
                Corner(picture, item, box, m, fan[t + 2].X, fan[t + 2].Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(AtlasPicture p, in DrawItem item, Vector2 box, Matrix3x2 m, float u, float v)
    {
        var t = p.Trim.ToKept(item.FlipX ? 1f - u : u, item.FlipY ? 1f - v : v);
        Rlgl.TexCoord2f(p.U0 + (p.U1 - p.U0) * t.X, p.V0 + (p.V1 - p.V0) * t.Y);
        var pos = Vector2.Transform(new Vector2((u - 0.5f) * box.X, (0.5f - v) * box.Y), m);
        Rlgl.Vertex2f(pos.X, pos.Y);
    }

    /// <summary>
    /// Items clipped by a mask group: drawn into a layer, multiplied by the group's mask coverage
    /// (or by its inverse), then laid over the frame. Soft mask edges stay soft.
    /// </summary>
    private void DrawMasked(RenderList list, int from, int to, Matrix3x2 toPixel)
    {
        var first = list.Items[from];
        var masks = list.MasksOf(first.MaskGroup ?? "default");
        if (masks.Count == 0)
        {
            if (first.Mask == MaskInteraction.VisibleOutsideMask)
                for (var i = from; i < to; i++) Submit(list.Items[i], toPixel);
            return;
        }
        if (stencil is { Available: true } marks)
        {
            marks.BeginMasks();
            foreach (var mask in masks)
            {
                marks.SetCutoff(mask.AlphaCutoff);
                Submit(new DrawItem { Kind = DrawKind.Sprite, Sprite = mask.Sprite, Transform = mask.Transform, Size = mask.Size, Color = Rgba.White, FillAmount = 1f }, toPixel);
            }
            var inside = first.Mask == MaskInteraction.VisibleInsideMask;
            marks.BeginItems(inside);
            // Inside masks nothing can show beyond the masks' bounds: cut the layer to them, so its pixels
            // elsewhere are never shaded at all.
            if (inside)
            {
                var bounds = ClipRect.Around(masks[0].Transform, masks[0].Size);
                for (var m = 1; m < masks.Count; m++)
                {
                    var b = ClipRect.Around(masks[m].Transform, masks[m].Size);
                    bounds = new ClipRect(MathF.Min(bounds.MinX, b.MinX), MathF.Min(bounds.MinY, b.MinY), MathF.Max(bounds.MaxX, b.MaxX), MathF.Max(bounds.MaxY, b.MaxY));
                }
                if (first.Clip is { } outer) bounds = bounds.Intersect(outer);
                if (bounds.IsEmpty) { marks.End(); return; }
                SetClip(bounds, toPixel);
            }
            for (var i = from; i < to; i++) Submit(list.Items[i], toPixel);
            marks.End();
            SetClip(first.Clip, toPixel);
            return;
        }
        EnsureTargets();
        // The layers are drawn the right way up, also while a capture's target is drawn.
        if (capturing != null)
        {
            Rlgl.DrawRenderBatchActive();
            ApplyScissor(toPixel, upsideDown: false);
        }

        Raylib.BeginTextureMode(coverage);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        foreach (var mask in masks)
            Submit(new DrawItem { Kind = DrawKind.Sprite, Sprite = mask.Sprite, Transform = mask.Transform, Size = mask.Size, Color = Rgba.White, FillAmount = 1f }, toPixel);
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(layer);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        for (var i = from; i < to; i++) Submit(list.Items[i], toPixel);
        Rlgl.SetBlendFactors(GlZero, first.Mask == MaskInteraction.VisibleInsideMask ? GlSrcAlpha : GlOneMinusSrcAlpha, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        FullScreen(coverage.Texture);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.EndTextureMode();
        // Back to the frame being captured, when it is.
        if (capturing != null)
        {
            capturing.Begin();
            ApplyScissor(toPixel, upsideDown: true);
        }

        FullScreen(layer.Texture);
    }

    /// <summary>A render texture over the whole window; render textures are stored upside down.</summary>
    private void FullScreen(Texture2D texture)
    {
        float w = screen.PixelWidth, h = screen.PixelHeight;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, h);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(w, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void EnsureTargets()
    {
        if (hasTargets && layer.Texture.Width == screen.PixelWidth && layer.Texture.Height == screen.PixelHeight) return;
        DropTargets();
        layer = Raylib.LoadRenderTexture(screen.PixelWidth, screen.PixelHeight);
        coverage = Raylib.LoadRenderTexture(screen.PixelWidth, screen.PixelHeight);
        hasTargets = true;
    }

    private void DropTargets()
    {
        if (!hasTargets) return;
        Raylib.UnloadRenderTexture(layer);
        Raylib.UnloadRenderTexture(coverage);
        hasTargets = false;
    }

    private void DrawBars()
    {
        float w = shape.PixelWidth, h = shape.PixelHeight;
        float x0 = shape.ViewX, y0 = shape.ViewY, x1 = x0 + shape.ViewWidth, y1 = y0 + shape.ViewHeight;
        if (y0 > 0) Raylib.DrawRectangleRec(new Rectangle(0, 0, w, y0), Bars);
        if (y1 < h) Raylib.DrawRectangleRec(new Rectangle(0, y1, w, h - y1), Bars);
        if (x0 > 0) Raylib.DrawRectangleRec(new Rectangle(0, y0, x0, y1 - y0), Bars);
        if (x1 < w) Raylib.DrawRectangleRec(new Rectangle(x1, y0, w - x1, y1 - y0), Bars);
    }

    /// <summary>The pixel scale a label is rendered at, from the matrix it is drawn with.</summary>
    private float LabelScale(Matrix3x2 world) => screen.Scale * StepScale(new Vector2(world.M11, world.M12).Length());

    /// <summary>An object's scale rounded to half-octave steps, so a text pulse does not re-render every frame.</summary>
    private static float StepScale(float s) =>
        s <= 1e-3f ? 1f : Math.Clamp(MathF.Pow(2f, MathF.Round(MathF.Log2(s) * 2f) / 2f), 0.25f, 8f);

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        // A photo still being read is lost with the window, with a log line; nothing half read is saved.
        captures?.Abandon("the window closed");
        foreach (var (t, _) in retiring) t.Dispose();
        retiring.Clear();
        ahead?.Dispose();
        stencil?.Dispose();
        DropTargets();
        pipeline.Dispose();
        sprites.Dispose();
        texts.Dispose();
    }
}
