using BubbleBloom.Desktop.Window;

namespace BubbleBloom.Tests.Desktop;

public class NativeHeapTests
{
    /// <summary>
    /// The window process limits the C heap's arenas and gives large blocks pages of their own: asked again
    /// (the host made twice, the tests' many hosts) and trimmed at any time, it neither throws nor breaks
    /// the C heap that blocks of every size are then taken from and given back to.
    /// </summary>
    [Fact]
    public void The_C_heap_set_up_twice_and_trimmed_still_hands_out_and_takes_back_blocks_of_every_size()
    {
        NativeHeap.Configure();
        NativeHeap.Configure();
        foreach (var bytes in new[] { 16, 4096, NativeHeap.OwnPagesFrom - 1, NativeHeap.OwnPagesFrom, 4 << 20 })
        {
            var threads = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
            {
                var p = System.Runtime.InteropServices.Marshal.AllocHGlobal(bytes);
                System.Runtime.InteropServices.Marshal.WriteByte(p, 0, 1);
                System.Runtime.InteropServices.Marshal.WriteByte(p, bytes - 1, 2);
                var ok = System.Runtime.InteropServices.Marshal.ReadByte(p, 0) == 1 && System.Runtime.InteropServices.Marshal.ReadByte(p, bytes - 1) == 2;
                System.Runtime.InteropServices.Marshal.FreeHGlobal(p);
                return ok;
            })).ToArray();
            Assert.All(threads, t => Assert.True(t.Result));
            NativeHeap.Trim();
        }
    }
}
