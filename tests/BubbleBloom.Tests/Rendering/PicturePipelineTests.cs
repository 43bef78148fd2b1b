/*
 * Tests the road a picture takes from drawing to upload, and the two file stores for finished
 * pictures. Submit queues a maker, a worker or RunQueued calls it and the result is trimmed and
 * padded into Upload, TryTake hands over the finished job, and Finish gives its buffer back to the
 * PixelPool, so Outstanding ends at zero. Pipelines with no workers make pictures only when
 * RunQueued is called, which fixes the order of events. PictureCache and LaunchFrame are tested by
 * saving, damaging and reloading files in a temporary folder.
 */
using BubbleBloom.Content.Art;
using BubbleBloom.Content.Art.Characters;
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Rendering;

public class PicturePipelineTests
{
    /// <summary>Waits for a worker to finish the job without doing any of the work on this thread.</summary>
    private static void AwaitWorker(PictureJob job)
    {
        var spin = new SpinWait();
        var guard = System.Diagnostics.Stopwatch.StartNew();
        while (!job.Finished)
        {
            if (guard.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the worker never finished the picture");
            spin.SpinOnce();
        }
    }

    /// <summary>The old way on the main thread: rasterise whole, trim, pad by hand.</summary>
    private static (PixelArea Kept, byte[] Padded, int W, int H) OnMainThread(ISpriteSource source, float ppu, bool trim, int padding)
    {
        // This result is the yardstick for the pipeline. Only kept.Width * 4 bytes of each row are
        // copied, starting padding pixels in and down, so the border keeps the zeros of the new
        // array; an 8x8 picture with padding 2 becomes 12x12.
        var image = source.Rasterize(ppu);
        var kept = trim ? AlphaTrim.KeptArea(image) : new PixelArea(0, 0, image.Width, image.Height);
        int w = kept.Width + 2 * padding, h = kept.Height + 2 * padding;
        var padded = new byte[w * h * 4];
        for (var y = 0; y < kept.Height; y++)
            Buffer.BlockCopy(image.Pixels, ((kept.Y + y) * image.Width + kept.X) * 4, padded, ((y + padding) * w + padding) * 4, kept.Width * 4);
        return (kept, padded, w, h);
    }

    [Fact]
    public void A_picture_made_on_a_worker_is_identical_to_one_made_on_the_main_thread()
    {
        var art = new ArtLibrary();
        var girls = new CharacterArt();
        // Pictures of every kind the game makes, some at two densities at once, all in flight together.
        var cases = new (Sprite Sprite, float Ppu, bool Trim)[]
        {
            (art.Get("selection/background"), 0.3f, false),
            (art.Get("selection/background"), 0.45f, false),
            (art.Get("ui/panel"), 0.5f, true),
            (art.Candy("ui/button_pink", CandyColour.Mint), 0.8f, true),
            (girls.Base(2, BaseLayer.HairFront), 0.35f, true),
            (girls.Base(2, BaseLayer.HairFront), 0.6f, true),
            (girls.Portrait(5), 0.5f, false),
            (art.Get("selection/sparkle"), 1.2f, true),
        };
        using var pipeline = new PicturePipeline(new PixelPool(), workers: 3);
        // ToList submits every job before the first is awaited, which is what lets the three
        // workers be busy with different pictures at the same time.
        var jobs = cases.Select(c => pipeline.Submit(pool => ((IPooledSpriteSource)c.Sprite.Source).Rasterize(c.Ppu, pool), c.Trim, 2, c)).ToList();
        foreach (var job in jobs) AwaitWorker(job);

        for (var i = 0; i < cases.Length; i++)
        {
            var (sprite, ppu, trim) = cases[i];
            var job = jobs[i];
            Assert.Null(job.Error);
            var expected = OnMainThread(sprite.Source, ppu, trim, 2);
            Assert.Equal(expected.Kept, job.Kept);
            Assert.Equal((expected.W, expected.H), (job.Upload.Width, job.Upload.Height));
            Assert.True(expected.Padded.AsSpan().SequenceEqual(job.Upload.Data.AsSpan(0, job.Upload.Length)), $"{sprite.Key} at {ppu} differs");
        }
        while (pipeline.TryTake(out var done)) pipeline.Finish(done);
        Assert.Equal(0, pipeline.Pool.Outstanding);
    }

    /// <summary>
    /// The parsed drawing does not depend on the density, so three draws at two densities cost one
    /// parse. Forget drops it, and the count goes on to 2 instead of starting again.
    /// </summary>
    [Fact]
    public void A_drawing_is_parsed_once_however_often_it_is_drawn_and_again_only_after_it_was_let_go()
    {
        var source = (SvgSprite)new ArtLibrary().Get("ui/panel").Source;
        var pool = new PixelPool();
        foreach (var ppu in new[] { 0.2f, 0.4f, 0.2f }) pool.Return(source.Rasterize(ppu, pool).Data);
        Assert.Equal(1, source.ParseCount);
        source.Forget();
        pool.Return(source.Rasterize(0.2f, pool).Data);
        Assert.Equal(2, source.ParseCount);
    }

    [Fact]
    public void A_drawing_parsed_ahead_is_taken_over_by_its_sprite_and_draws_the_same()
    {
        var text = new ArtLibrary().SvgText("ui/ribbon");
        var plain = new SvgSprite(text).Rasterize(0.3f);
        SvgSprite.ParseAhead(text);
        var sprite = new SvgSprite(text);
        var ahead = sprite.Rasterize(0.3f);
        Assert.Equal(1, sprite.ParseCount);
        Assert.Equal(plain.Pixels, ahead.Pixels);
        // Taken once: the next sprite of that text parses its own.
        var again = new SvgSprite(text);
        again.Rasterize(0.3f);
        Assert.Equal(1, again.ParseCount);
    }

    /// <summary>
    /// Makes an opaque 8x8 picture. Nothing can be trimmed from it, so with padding 2 it ends as
    /// 12x12, 576 bytes, whether trim is on or off, and tests can mix both. Made counts calls,
    /// which shows that a cancelled job was never drawn.
    /// </summary>
    private sealed class CountingMaker
    {
        public int Made;
        public PixelBuffer Make(PixelPool pool)
        {
            Interlocked.Increment(ref Made);
            var data = pool.Rent(8 * 8 * 4);
            data.AsSpan(0, 8 * 8 * 4).Fill(255);
            return new PixelBuffer(8, 8, data, Pooled: true);
        }
    }

    [Fact]
    public void Workers_hold_off_while_finished_pictures_wait_and_a_caller_waiting_for_one_is_never_kept_waiting()
    {
        // With a limit of one byte, any finished picture that waits is already over it, so workers
        // hold off until it is taken.
        using var pipeline = new PicturePipeline(new PixelPool(), workers: 2) { MaxWaitingBytes = 1 };
        long mostWaitingAtAStart = 0;
        PixelBuffer Make(PixelPool pool)
        {
            var waiting = pipeline.WaitingBytes;
            long seen;
            // Workers run this at once, so the maximum is raised by compare and exchange: if
            // another worker changed the value after it was read, the exchange fails and the loop
            // reads again.
            do seen = Interlocked.Read(ref mostWaitingAtAStart);
            while (waiting > seen && Interlocked.CompareExchange(ref mostWaitingAtAStart, waiting, seen) != seen);
            return new PixelBuffer(8, 8, pool.Rent(8 * 8 * 4), Pooled: true);
        }
        var guard = System.Diagnostics.Stopwatch.StartNew();
        // TryTake returns false while nothing is ready, so this spins. Held-off workers only go on
        // as pictures are taken, and the time limit is shared by both rounds.
        void TakeAll(int count)
        {
            var taken = 0;
            while (taken < count && guard.Elapsed < TimeSpan.FromSeconds(30))
                if (pipeline.TryTake(out var job)) { taken++; pipeline.Finish(job); }
            Assert.Equal(count, taken);
        }

        // Taken one by one: a worker starts a picture only while at most the other worker's one waits.
        Enumerable.Range(0, 8).Select(_ => pipeline.Submit(Make, trim: false, padding: 2)).ToList();
        TakeAll(8);
        var onePicture = 4096; // a 12x12 padded picture in the pool's smallest buffer
        Assert.InRange(mostWaitingAtAStart, 0, onePicture);

        // Nobody takes pictures, yet the last one asked for is made for the caller who waits for it.
        var jobs = Enumerable.Range(0, 8).Select(_ => pipeline.Submit(Make, trim: false, padding: 2)).ToList();
        // The last job sits behind seven others and nobody takes any, so the byte limit alone
        // would hold it back for good. WaitFor has to get it made regardless.
        pipeline.WaitFor(jobs[^1]);
        Assert.True(jobs[^1].Finished);
        TakeAll(8);
        Assert.Equal(0, pipeline.WaitingBytes);
        Assert.Equal(0, pipeline.Pool.Outstanding);
    }

    [Fact]
    public void Pictures_no_longer_wanted_never_reach_the_taker_and_every_buffer_goes_back()
    {
        // No workers: the test decides when pictures are made.
        using var pipeline = new PicturePipeline(new PixelPool(), workers: 0);
        var maker = new CountingMaker();
        var jobs = Enumerable.Range(0, 10).Select(i => pipeline.Submit(maker.Make, trim: i % 2 == 0, padding: 2, owner: i)).ToList();

        // The scene is left before some are made, after others are made but before they are taken.
        foreach (var i in new[] { 1, 4, 7 }) pipeline.Cancel(jobs[i]);
        // The limit counts queue entries, cancelled ones too: this goes through jobs 0 to 5 and
        // makes 0, 2, 3 and 5. Job 0 is then cancelled with its picture already made, job 8 while
        // still queued, and the last run makes 6 and 9, six in all.
        pipeline.RunQueued(max: 6);
        foreach (var i in new[] { 0, 8 }) pipeline.Cancel(jobs[i]);
        pipeline.RunQueued();

        var taken = new List<int>();
        while (pipeline.TryTake(out var job))
        {
            taken.Add((int)job.Owner!);
            Assert.Equal(12 * 12 * 4, job.Upload.Length);
            pipeline.Finish(job);
        }
        Assert.Equal(new[] { 2, 3, 5, 6, 9 }, taken.Order());
        // Cancelled before they were made (1, 4, 7, 8): never drawn.
        Assert.Equal(6, maker.Made);
        Assert.Equal(0, pipeline.InFlight);
        Assert.Equal(0, pipeline.Pool.Outstanding);

        // A second round reuses the buffers the first gave back.
        var made = pipeline.Pool.Made;
        foreach (var i in Enumerable.Range(0, 5)) pipeline.Submit(maker.Make, trim: false, padding: 2);
        pipeline.RunQueued();
        while (pipeline.TryTake(out var job)) pipeline.Finish(job);
        Assert.Equal(made, pipeline.Pool.Made);
        Assert.Equal(0, pipeline.Pool.Outstanding);
    }

    /// <summary>
    /// A failed job still comes out through TryTake, with Error set, so the taker hears of it, and
    /// it is finished like any other to bring InFlight back to zero.
    /// </summary>
    [Fact]
    public void A_picture_that_cannot_be_made_reports_why_and_keeps_nothing()
    {
        using var pipeline = new PicturePipeline(new PixelPool(), workers: 0);
        var job = pipeline.Submit(_ => throw new InvalidDataException("broken drawing"), trim: true, padding: 2);
        pipeline.RunQueued();
        Assert.True(pipeline.TryTake(out var taken));
        Assert.Same(job, taken);
        Assert.IsType<InvalidDataException>(job.Error);
        pipeline.Finish(job);
        Assert.Equal(0, pipeline.InFlight);
        Assert.Equal(0, pipeline.Pool.Outstanding);
    }

    /// <summary>
    /// No buffer is smaller than 4,096. Above that, the step is a quarter of the power of two
    /// below: 4,097 goes up by 1,024 to 5,120, and 3,000,000 lies above 2,097,152, where two steps
    /// of 524,288 give 3,145,728. A size that is already a step stays as it is.
    /// </summary>
    [Theory]
    [InlineData(100, 4096)]
    [InlineData(4096, 4096)]
    [InlineData(4097, 5120)]
    [InlineData(6144, 6144)]
    [InlineData(7169, 8192)]
    [InlineData(1_048_577, 1_310_720)]
    [InlineData(3_000_000, 3_145_728)]
    [InlineData(10_368_000, 10_485_760)] // a 1080x2400 window-full
    public void Pool_sizes_go_in_quarter_steps_of_a_power_of_two_and_an_idle_buffer_is_handed_out_again(int bytes, int size)
    {
        var pool = new PixelPool();
        var a = pool.Rent(bytes);
        Assert.Equal(size, a.Length);
        pool.Return(a);
        Assert.Same(a, pool.Rent(bytes));
        Assert.Equal(1, pool.Made);
    }

    /// <summary>
    /// A request for 600,000 belongs to the 655,360 class. Twice the request is 1,200,000, so an
    /// idle 1,048,576 is taken and an idle 1,310,720 is passed over, which keeps small pictures
    /// from holding large buffers.
    /// </summary>
    [Theory]
    [InlineData(600_000, 655_360, true)]   // the next class up
    [InlineData(600_000, 1_048_576, true)] // under twice the size
    [InlineData(600_000, 1_310_720, false)] // over twice: a buffer of its own class is made
    [InlineData(700_000, 655_360, false)]  // too small
    public void An_idle_buffer_serves_a_smaller_picture_only_up_to_twice_its_size(int bytes, int idle, bool reused)
    {
        var pool = new PixelPool();
        var kept = pool.Rent(idle);
        Assert.Equal(idle, kept.Length);
        pool.Return(kept);
        var got = pool.Rent(bytes);
        Assert.Equal(reused, ReferenceEquals(kept, got));
        Assert.True(got.Length >= bytes);
    }

    [Fact]
    public void A_buffer_not_of_a_pool_size_is_left_to_the_collector()
    {
        var pool = new PixelPool();
        // 5,000 lies between the sizes 4,096 and 5,120, and the next array is four bytes over
        // 1,048,576. The pool drops both, so the later Rent has to allocate.
        pool.Return(new byte[5000]);
        pool.Return(new byte[1 << 20 | 4]);
        Assert.Equal(0, pool.PooledBytes);
        Assert.Equal(5120, pool.Rent(5000).Length);
        Assert.Equal(1, pool.Made);
    }

    [Fact]
    public void The_pool_keeps_no_more_idle_bytes_than_its_limit()
    {
        // Each buffer is rounded up to 524,288 bytes, so the limit of 1,048,576 holds two of the
        // four. Outstanding still falls to 0, because a buffer given back counts as returned even
        // when it is not kept.
        var pool = new PixelPool(maxPooledBytes: 1 << 20);
        var buffers = Enumerable.Range(0, 4).Select(_ => pool.Rent(500_000)).ToList(); // 512 KB each
        foreach (var b in buffers) pool.Return(b);
        Assert.Equal(1 << 20, pool.PooledBytes);
        Assert.Equal(0, pool.Outstanding);
        pool.Clear();
        Assert.Equal(0, pool.PooledBytes);
    }

    [Fact]
    public void A_buffer_the_pool_does_not_keep_is_freed_at_once_and_can_no_longer_be_read()
    {
        var pool = new PixelPool(maxPooledBytes: 1 << 20);
        var buffers = Enumerable.Range(0, 4).Select(_ => pool.Rent(500_000)).ToList(); // 512 KB each
        Assert.All(buffers, b => Assert.True(b.IsNative));
        Assert.Equal(4L << 19, pool.LiveBytes);
        foreach (var b in buffers) pool.Return(b);
        // Two kept idle up to the limit, the two past it freed.
        Assert.Equal(1 << 20, pool.LiveBytes);
        Assert.Equal(new[] { false, false, true, true }, buffers.Select(b => b.IsFreed));
        // A freed buffer's native memory may no longer be touched, so access has to throw instead
        // of reading through a stale address.
        Assert.Throws<ObjectDisposedException>(() => buffers[3].AsSpan());

        var rented = pool.Rent(500_000);
        pool.Clear();
        // Either idle buffer may have been rented, so the check skips that one. Clear frees only
        // idle buffers; the rented one stays usable and accounts for the 524,288 bytes left.
        Assert.All(buffers.Take(2).Where(b => !ReferenceEquals(b, rented)), b => Assert.True(b.IsFreed));
        Assert.Equal(rented.Length, pool.LiveBytes);
        Assert.False(rented.IsFreed);
        pool.Return(rented);
        pool.Clear();
        Assert.Equal(0, pool.LiveBytes);
        // Given back twice by mistake: counted once, never freed twice.
        pool.Return(rented);
        Assert.Equal(0, pool.LiveBytes);
    }

    [Fact]
    public void A_round_of_pictures_taken_cancelled_and_failed_leaves_no_native_buffer_behind()
    {
        // The limit of 4,096 has room for one smallest buffer, so a second one given back while
        // the first is idle is freed at once, and the final Clear has at most one left to free.
        using var pipeline = new PicturePipeline(new PixelPool(maxPooledBytes: 4096), workers: 0);
        var maker = new CountingMaker();
        var jobs = Enumerable.Range(0, 8).Select(i => pipeline.Submit(maker.Make, trim: i % 2 == 0, padding: 2, owner: i)).ToList();
        var broken = pipeline.Submit(_ => throw new InvalidDataException("broken drawing"), trim: true, padding: 2);
        pipeline.Cancel(jobs[1]);
        pipeline.RunQueued(max: 4);
        pipeline.Cancel(jobs[2]);
        pipeline.RunQueued();
        while (pipeline.TryTake(out var job))
        {
            if (job != broken) Assert.Contains((byte)255, job.Upload.Data.AsSpan(0, job.Upload.Length).ToArray());
            pipeline.Finish(job);
        }
        pipeline.Pool.Clear();
        Assert.Equal(0, pipeline.Pool.Outstanding);
        Assert.Equal(0, pipeline.Pool.LiveBytes);
    }

    [Fact]
    public void Pixels_over_an_array_are_the_array_itself_and_stay_in_place_while_pinned()
    {
        var array = new byte[16];
        PixelMemory pixels = array;
        Assert.False(pixels.IsNative);
        pixels.AsSpan(4, 4).Fill(7);
        Assert.Equal(7, array[5]);
        // The collector may move an array, so the address holds only until the pin is disposed; a
        // write made to the array meanwhile must be visible through it.
        using (var pin = pixels.Pin())
        {
            array[6] = 9;
            Assert.Equal(9, System.Runtime.InteropServices.Marshal.ReadByte(pin.Address, 6));
        }
        // The collector's array is never freed by a pool.
        var pool = new PixelPool();
        pool.Return(pixels);
        Assert.False(pixels.IsFreed);
        Assert.Equal(16, pixels.AsSpan().Length);
    }
}

public class PictureCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own and tests cannot
    /// meet in one file.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bb-piccache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch { }
    }

    private static PictureJob Made()
    {
        // Not disposed: that would take the finished picture back to the pool.
        var pipeline = new PicturePipeline(new PixelPool(), workers: 0);
        var job = pipeline.Submit(pool =>
        {
            var data = pool.Rent(6 * 5 * 4);
            var pixels = data.AsSpan();
            // Only the pixel written below may be visible, since any other alpha could change what
            // the trim keeps, so nothing is assumed about the rented memory.
            pixels.Clear();
            for (var i = 0; i < 4; i++) pixels[(2 * 6 + 3) * 4 + i] = (byte)(60 + i); // one visible pixel at (3, 2)
            return new PixelBuffer(6, 5, data, Pooled: true);
        }, trim: true, padding: 2);
        pipeline.RunQueued();
        return job;
    }

    /// <summary>
    /// The folder does not exist yet, so Save has to create it. The key is kept with the picture
    /// and must match; a different key or a missing file gives null.
    /// </summary>
    [Fact]
    public void A_kept_picture_comes_back_as_it_was_made_and_only_for_its_own_key()
    {
        var file = Path.Combine(dir, "cache", "first.bin");
        var job = Made();
        Assert.True(PictureCache.Save(file, "splash|abc|0.5", job, dir));

        var back = PictureCache.TryLoad(file, "splash|abc|0.5");
        Assert.NotNull(back);
        Assert.True(back.Finished);
        Assert.Equal((job.FullWidth, job.FullHeight, job.Kept, job.Padding), (back.FullWidth, back.FullHeight, back.Kept, back.Padding));
        Assert.True(job.Upload.Data.AsSpan(0, job.Upload.Length).SequenceEqual(back.Upload.Data.AsSpan(0, back.Upload.Length)));
        // Another drawing, density or window: not used.
        Assert.Null(PictureCache.TryLoad(file, "splash|abc|0.75"));
        Assert.Null(PictureCache.TryLoad(Path.Combine(dir, "none.bin"), "splash|abc|0.5"));
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("sizes")]
    public void A_damaged_file_is_not_used(string damage)
    {
        var file = Path.Combine(dir, "first.bin");
        Directory.CreateDirectory(dir);
        var job = Made();
        Assert.True(PictureCache.Save(file, "k", job, dir));
        var bytes = File.ReadAllBytes(file);
        // The pixels end the file and the picture's width and height stand in the eight bytes
        // before them, so this is the first byte of the width. Raising it makes the sizes disagree
        // with the pixels, though the file's length is untouched.
        var widthAt = bytes.Length - job.Upload.Length - 8;
        bytes = damage switch
        {
            "cut" => bytes[..^7],
            "garbage" => bytes.Select((b, i) => i < 7 ? (byte)'x' : b).ToArray(),
            "empty" => Array.Empty<byte>(),
            // The picture's width said larger than its pixels.
            _ => bytes.Select((b, i) => i == widthAt ? (byte)(b + 1) : b).ToArray(),
        };
        File.WriteAllBytes(file, bytes);
        Assert.Null(PictureCache.TryLoad(file, "k"));
    }
}

public class LaunchFrameTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "bb-launch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch { }
    }

    private static byte[] Frame(int w, int h) => Enumerable.Range(0, w * h * 4).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>
    /// The key opens with the build name up to a bar, and the whole name has to match: build is
    /// refused although build-a starts with it. Width and height are compared one by one, since 4x6
    /// holds the same 96 bytes as 6x4.
    /// </summary>
    [Fact]
    public void A_kept_frame_is_shown_only_for_its_own_window_size_and_build()
    {
        var file = Path.Combine(dir, "cache", "launch.bin");
        var rgba = Frame(6, 4);
        Assert.True(LaunchFrame.Save(file, "build-a|splash|abc|0.5", 6, 4, rgba, dir));

        var back = LaunchFrame.TryLoad(file, 6, 4, "build-a");
        Assert.NotNull(back);
        Assert.Equal(("build-a|splash|abc|0.5", 6, 4), (back.Key, back.Width, back.Height));
        Assert.Equal(rgba, back.Rgba);
        // A window of another size, another build (also one whose name starts the same), no file: not shown.
        Assert.Null(LaunchFrame.TryLoad(file, 4, 6, "build-a"));
        Assert.Null(LaunchFrame.TryLoad(file, 6, 5, "build-a"));
        Assert.Null(LaunchFrame.TryLoad(file, 6, 4, "build-b"));
        Assert.Null(LaunchFrame.TryLoad(file, 6, 4, "build"));
        Assert.Null(LaunchFrame.TryLoad(Path.Combine(dir, "none.bin"), 6, 4, "build-a"));
        // Pixels that do not fill the frame are not written.
        Assert.False(LaunchFrame.Save(file, "build-a|x", 6, 4, rgba.AsSpan(1)));
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("long")]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("key length")]
    public void A_damaged_file_is_not_shown(string damage)
    {
        var file = Path.Combine(dir, "launch.bin");
        Directory.CreateDirectory(dir);
        Assert.True(LaunchFrame.Save(file, "b|k", 3, 2, Frame(3, 2), dir));
        var bytes = File.ReadAllBytes(file);
        // The key's length starts at byte 18. The last case sets its fourth byte to 0x7f, which in
        // little-endian order claims over two billion bytes, and the load still has to end in
        // null.
        const int keyLengthAt = 10 + 8;
        // Four extra bytes at the end are damage too, so the file's length has to match exactly
        // and not merely suffice.
        bytes = damage switch
        {
            "cut" => bytes[..^5],
            "long" => [.. bytes, 1, 2, 3, 4],
            "garbage" => bytes.Select((b, i) => i < 9 ? (byte)'x' : b).ToArray(),
            "empty" => [],
            _ => bytes.Select((b, i) => i == keyLengthAt + 3 ? (byte)0x7f : b).ToArray(),
        };
        File.WriteAllBytes(file, bytes);
        Assert.Null(LaunchFrame.TryLoad(file, 3, 2, "b"));
    }
}
