/*
 * Checks the order and timing of callbacks posted to the world's dispatcher, which run when the
 * fixture advances a frame. One test posts from inside a callback, the other from several threads
 * at once.
 */
using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Engine;

public class DispatcherTests
{
    [Fact]
    public void A_frame_runs_only_the_callbacks_waiting_when_it_began()
    {
        using var f = new EngineFixture();
        f.Load("S");
        var runs = new List<(string What, long Frame)>();
        void Again()
        {
            runs.Add(("again", f.World.Clock.FrameCount));
            // Were this run in the same frame, the frame would never end.
            f.World.Dispatcher.Enqueue(Again); // posts itself for the next frame, forever
        }
        f.World.Dispatcher.Enqueue(() => runs.Add(("first", f.World.Clock.FrameCount)));
        f.World.Dispatcher.Enqueue(Again);
        f.World.Dispatcher.Enqueue(() => runs.Add(("third", f.World.Clock.FrameCount)));

        f.Frames(4);

        Assert.Equal(new[] { ("first", 1L), ("again", 1L), ("third", 1L), ("again", 2L), ("again", 3L), ("again", 4L) }, runs);
        // The callback posted during frame 4 is still waiting.
        Assert.Equal(1, f.World.Dispatcher.Count);
    }

    [Fact]
    public void Callbacks_posted_from_other_threads_all_run_in_the_order_posted()
    {
        using var f = new EngineFixture();
        f.Load("S");
        var seen = new List<int>();
        // Four threads post at once; each thread's own callbacks keep their order.
        Parallel.For(0, 4, t =>
        {
            for (var i = 0; i < 250; i++)
            {
                // The thread number sits in the thousands, so n / 1000 recovers it while i stays
                // below 1000.
                var n = t * 1000 + i;
                f.World.Dispatcher.Enqueue(() => seen.Add(n));
            }
        });
        f.Frame();
        Assert.Equal(1000, seen.Count);
        // Order is compared per thread, because the threads may interleave differently on each
        // run.
        for (var t = 0; t < 4; t++)
            Assert.Equal(Enumerable.Range(t * 1000, 250), seen.Where(n => n / 1000 == t));
        Assert.Equal(0, f.World.Dispatcher.Count);
    }
}
