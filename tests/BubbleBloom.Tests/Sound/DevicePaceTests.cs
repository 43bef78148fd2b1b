using BubbleBloom.Platform;

namespace BubbleBloom.Tests.Sound;

public class DevicePaceTests
{
    private const int Rate = 44100, Buffer = 1024;

    /// <summary>Feeds the watch buffers of <see cref="Buffer"/> frames at the times a device would ask for them.</summary>
    private static DevicePace Feed(IEnumerable<double> times)
    {
        var pace = new DevicePace(Rate, Buffer);
        foreach (var t in times) pace.Took(Buffer, t);
        return pace;
    }

    /// <summary>A device that plays what it takes: one buffer every 1024/44100 s, after a start burst.</summary>
    private static IEnumerable<double> RealTime(double seconds, double start = 0, int burst = 2)
    {
        for (var i = 0; i < burst; i++) yield return start;
        for (var t = start; t < start + seconds; t += Buffer / (double)Rate) yield return t;
    }

    [Fact]
    public void A_device_that_plays_in_real_time_is_never_taken_for_a_null_one()
    {
        Assert.False(Feed(RealTime(600)).RunsAway);
    }

    [Fact]
    public void A_sound_server_that_fills_half_a_second_of_buffer_as_it_starts_is_no_null_one()
    {
        var times = Enumerable.Repeat(0.0, Rate / 2 / Buffer).Concat(RealTime(60));
        Assert.False(Feed(times).RunsAway);
    }

    [Fact]
    public void A_real_device_that_stalls_and_then_refills_its_buffers_is_no_null_one()
    {
        // Two seconds of play, a half-second stall (the machine was busy), eight buffers at once, play on.
        var times = RealTime(2).Concat(Enumerable.Repeat(2.5, 8)).Concat(RealTime(60, 2.5, burst: 0));
        Assert.False(Feed(times).RunsAway);
    }

    [Theory]
    [InlineData(100_000)] // a buffer every 10 µs: what the null ALSA device asks for
    [InlineData(5_000)]
    [InlineData(300)]     // a buffer every 3.3 ms: seven times real time
    public void A_device_that_takes_samples_far_faster_than_it_plays_them_is_seen_within_a_second(int buffersPerSecond)
    {
        var pace = new DevicePace(Rate, Buffer);
        var t = 0.0;
        for (; t < 1 && !pace.RunsAway; t += 1.0 / buffersPerSecond) pace.Took(Buffer, t);
        Assert.True(pace.RunsAway, "not seen within a second");
        Assert.True(pace.TimesRealTime > DevicePace.MostTimesRealTime, $"{pace.TimesRealTime} times real time");
    }
}
