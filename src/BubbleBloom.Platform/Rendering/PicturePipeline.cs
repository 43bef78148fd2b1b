using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace BubbleBloom.Platform;

/// <summary>
/// A picture being made for an atlas: drawn (on a worker when its maker allows), trimmed of its
/// transparent borders if asked, and copied with clear padding around it, ready to upload as it stands.
/// </summary>
public sealed class PictureJob
{
    private readonly Func<PixelPool, PixelBuffer> make;
    private volatile bool finished;
    private volatile bool cancelled;

    internal PictureJob(Func<PixelPool, PixelBuffer> make, bool trim, int padding, object? owner)
    {
        this.make = make;
        Trim = trim;
        Padding = padding;
        Owner = owner;
    }

    /// <summary>A picture already made (read back from where it was kept): finished, nothing to draw.</summary>
    public static PictureJob Ready(PixelBuffer upload, PixelArea kept, int fullWidth, int fullHeight, int padding, object? owner = null)
    {
        var job = new PictureJob(_ => throw new InvalidOperationException("A ready picture is not drawn."), trim: false, padding, owner)
        {
            FullWidth = fullWidth,
            FullHeight = fullHeight,
            Kept = kept,
            Upload = upload,
        };
        job.finished = true;
        return job;
    }

    /// <summary>What the host made the picture for.</summary>
    public object? Owner { get; }
    public bool Trim { get; }
    public int Padding { get; }

    /// <summary>Size of the whole picture as drawn, before trimming.</summary>
    public int FullWidth { get; private set; }
    public int FullHeight { get; private set; }

    /// <summary>The part of the whole picture kept (all of it unless trimmed).</summary>
    public PixelArea Kept { get; private set; }

    /// <summary>The kept part with <see cref="Padding"/> clear pixels on every side, the kept part at (padding, padding).</summary>
    public PixelBuffer Upload { get; private set; }

    /// <summary>Why the picture could not be made, when it could not.</summary>
    public Exception? Error { get; private set; }

    public bool Finished => finished;
    /// <summary>Made by the pipeline's workers (taken from its finished queue), not on the caller's thread.</summary>
    internal bool Queued { get; set; }
    public bool Cancelled => cancelled;

    internal void Cancel() => cancelled = true;

    internal void Run(PixelPool pool)
    {
        try
        {
            if (!cancelled) Make(pool);
        }
        catch (Exception e) { Error = e; }
        finally { finished = true; }
    }

    private void Make(PixelPool pool)
    {
        var full = make(pool);
        try
        {
            FullWidth = full.Width;
            FullHeight = full.Height;
            var kept = Trim ? AlphaTrim.KeptArea(full) : new PixelArea(0, 0, full.Width, full.Height);
            Kept = kept;
            var p = Padding;
            int w = kept.Width + 2 * p, h = kept.Height + 2 * p;
            var buffer = pool.Rent(w * h * 4);
            var data = buffer.AsSpan();
            var source = full.Data.AsSpan();
            var rowBytes = w * 4;
            // Clear padding rows above and below, and the padding at both ends of every row.
            data[..(p * rowBytes)].Clear();
            data.Slice((p + kept.Height) * rowBytes, p * rowBytes).Clear();
            for (var y = 0; y < kept.Height; y++)
            {
                var row = (y + p) * rowBytes;
                data.Slice(row, p * 4).Clear();
                source.Slice(((kept.Y + y) * full.Width + kept.X) * 4, kept.Width * 4).CopyTo(data[(row + p * 4)..]);
                data.Slice(row + (p + kept.Width) * 4, p * 4).Clear();
            }
            Upload = new PixelBuffer(w, h, buffer, Pooled: true);
        }
        finally
        {
            if (full.Pooled) pool.Return(full.Data);
        }
    }

    /// <summary>The upload buffer goes back to the pool (once).</summary>
    internal void Recycle(PixelPool pool)
    {
        var upload = Upload;
        Upload = default;
        if (upload.Pooled) pool.Return(upload.Data);
    }
}

/// <summary>
/// Makes pictures off the main thread. The main thread submits a job and later takes the finished
/// ones, in the order they finished, to pack and upload within its frame budget. A job whose owner
/// no longer wants it (its scene was left before it finished) is cancelled: it is not drawn, or its
/// buffer goes back to the pool as soon as it finishes; nothing of it reaches an atlas.
/// With no workers the jobs wait until <see cref="RunQueued"/> runs them (tests step it by hand).
/// </summary>
public sealed class PicturePipeline : IDisposable
{
    private readonly ConcurrentQueue<PictureJob> urgent = new();
    private readonly ConcurrentQueue<PictureJob> queued = new();
    private readonly ConcurrentQueue<PictureJob> done = new();
    private readonly SemaphoreSlim signal = new(0);
    private readonly Thread[] threads;
    private readonly CancellationTokenSource stop = new();
    private int inFlight;
    // Bytes of finished pictures waiting to be taken, and callers waiting for one job in particular.
    private long waitingBytes;
    private int waiters;

    public PicturePipeline(PixelPool pool, int workers)
    {
        Pool = pool;
        threads = new Thread[Math.Max(0, workers)];
        for (var i = 0; i < threads.Length; i++)
        {
            threads[i] = new Thread(Work) { IsBackground = true, Name = "picture worker " + (i + 1), Priority = ThreadPriority.BelowNormal };
            threads[i].Start();
        }
    }

    /// <summary>Workers for this machine: enough to make a scene's art in a few frames, leaving cores for drawing.</summary>
    public static int WorkersFor(int cores) => Math.Clamp(cores / 2, 1, 4);

    public PixelPool Pool { get; }
    public int Workers => threads.Length;

    /// <summary>
    /// The most bytes of finished pictures that may wait to be taken before the workers hold off: the main
    /// thread uploads a few a frame, and workers running far ahead of it only fill memory with pixels that
    /// wait. Unlimited unless set; ignored while someone waits for a job (<see cref="WaitFor"/>).
    /// </summary>
    public long MaxWaitingBytes { get; set; } = long.MaxValue;

    /// <summary>Bytes of finished pictures waiting to be taken now.</summary>
    public long WaitingBytes => Interlocked.Read(ref waitingBytes);

    /// <summary>Jobs submitted and not yet taken (cancelled ones included until they are cleared away).</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>
    /// Starts a picture. <paramref name="onWorker"/> false makes it at once on the calling thread (a maker
    /// that is not safe off the main thread); such a job is finished on return and never queued.
    /// </summary>
    public PictureJob Submit(Func<PixelPool, PixelBuffer> make, bool trim, int padding, object? owner = null, bool onWorker = true, bool soon = false)
    {
        var job = new PictureJob(make, trim, padding, owner);
        if (!onWorker)
        {
            job.Run(Pool);
            return job;
        }
        job.Queued = true;
        Interlocked.Increment(ref inFlight);
        (soon ? urgent : queued).Enqueue(job);
        signal.Release();
        return job;
    }

    /// <summary>The job's picture is no longer wanted.</summary>
    public void Cancel(PictureJob job)
    {
        job.Cancel();
        // One made on the calling thread is never taken: its buffer goes back now.
        if (job.Finished && !job.Queued) job.Recycle(Pool);
    }

    /// <summary>The next finished job that is still wanted; cancelled ones are cleared away on the way.</summary>
    public bool TryTake([NotNullWhen(true)] out PictureJob? job)
    {
        while (done.TryDequeue(out job))
        {
            Interlocked.Decrement(ref inFlight);
            Interlocked.Add(ref waitingBytes, -BytesOf(job));
            if (!job.Cancelled) return true;
            job.Recycle(Pool);
        }
        job = null;
        return false;
    }

    /// <summary>After its picture is uploaded (or given up), the job's buffer goes back to the pool.</summary>
    public void Finish(PictureJob job) => job.Recycle(Pool);

    /// <summary>
    /// Waits on the calling thread until this job has finished (art a frame cannot go without). With no
    /// workers the caller makes the queued pictures itself; with workers it only waits, so it is free the
    /// moment its picture is done rather than busy with another.
    /// </summary>
    public void WaitFor(PictureJob job)
    {
        var spin = new SpinWait();
        Interlocked.Increment(ref waiters);
        try
        {
            while (!job.Finished)
            {
                if (threads.Length == 0 && RunOne()) continue;
                spin.SpinOnce();
            }
        }
        finally { Interlocked.Decrement(ref waiters); }
    }

    /// <summary>Makes up to <paramref name="max"/> queued pictures on the calling thread; how many it made.</summary>
    public int RunQueued(int max = int.MaxValue)
    {
        var n = 0;
        while (n < max && RunOne()) n++;
        return n;
    }

    private bool RunOne()
    {
        if (!urgent.TryDequeue(out var job) && !queued.TryDequeue(out job)) return false;
        job.Run(Pool);
        Interlocked.Add(ref waitingBytes, BytesOf(job));
        done.Enqueue(job);
        return true;
    }

    private static long BytesOf(PictureJob job) => job.Upload.Data?.LongLength ?? 0;

    /// <summary>Whether enough finished pictures wait to be taken that a worker should not start another.</summary>
    private bool Backlogged => Interlocked.Read(ref waitingBytes) > MaxWaitingBytes && Volatile.Read(ref waiters) == 0 && !stop.IsCancellationRequested;

    private void Work()
    {
        try
        {
            while (true)
            {
                signal.Wait(stop.Token);
                while (Backlogged) Thread.Sleep(1);
                RunOne();
            }
        }
        catch (OperationCanceledException) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        foreach (var t in threads) t.Join(TimeSpan.FromSeconds(2));
        while (TryTake(out var job)) job.Recycle(Pool);
    }
}
