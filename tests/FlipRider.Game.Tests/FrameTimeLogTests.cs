/*
 * Checks the frame time log: the lines it writes, that adding a frame allocates nothing on the
 * calling thread, and how it reports a path it cannot open. Each test works in its own temporary
 * directory, deleted in Dispose. A log has to be disposed before its file is read back, so that
 * the last frames are in it.
 */
using System.Diagnostics;
using System.Globalization;

using FlipRider.Desktop;

namespace FlipRider.Game.Tests;

public sealed class FrameTimeLogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("fliprider-frames-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Every_frame_is_one_line_in_order_across_blocks_with_its_scene_milliseconds_and_bytes()
    {
        var path = Path.Combine(dir, "sub", "frames.txt");
        // Two full blocks and 7 frames more, so the test covers the change from block to block and
        // a last block that is only partly filled.
        var count = (2 * FrameTimeLog.BlockFrames) + 7;
        // Stopwatch ticks in a millisecond: at 10,000,000 ticks a second this is 10,000, and frame
        // 57 is logged as 7 ms.
        var tick = Stopwatch.Frequency / 1000;
        using (var log = FrameTimeLog.Create(path, out var error)!)
        {
            Assert.Null(error);
            for (var i = 1; i <= count; i++)
            {
                // Frame i took i % 50 milliseconds and allocated 3 i bytes, in scene i % 3.
                log.Add(i, i % 3, 1000, 1000 + ((i % 50) * tick), 3L * i);
            }
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(FrameTimeLog.Header.TrimEnd('\n'), lines[0]);
        Assert.Equal(count, lines.Length - 1);
        for (var i = 1; i <= count; i++)
        {
            var fields = lines[i].Split(' ');
            Assert.Equal(4, fields.Length);
            Assert.Equal(i, long.Parse(fields[0], CultureInfo.InvariantCulture));
            Assert.Equal(i % 3, int.Parse(fields[1], CultureInfo.InvariantCulture));
            Assert.Equal(i % 50, double.Parse(fields[2], CultureInfo.InvariantCulture), 3);
            Assert.Equal(3L * i, long.Parse(fields[3], CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void Adding_frames_allocates_nothing_on_the_frame_thread_while_the_writer_keeps_up()
    {
        using var log = FrameTimeLog.Create(Path.Combine(dir, "frames.txt"), out _)!;
        // One frame is added before measuring, so that first-call costs are not counted.
        log.Add(0, 0, 0, 1, 0);
        long allocated = 0;
        for (var block = 0; block < 4; block++)
        {
            // Measured around the adding loop alone, which leaves out whatever the sleep between
            // blocks may allocate.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < FrameTimeLog.BlockFrames; i++)
            {
                log.Add(i, 2, 0, 1000, 0);
            }

            allocated += GC.GetAllocatedBytesForCurrentThread() - before;

            // Frames come a few milliseconds apart; this gives the writer a block's worth of them.
            Thread.Sleep(100);
        }

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_file_that_cannot_be_made_is_refused_with_its_name()
    {
        // The path is an existing directory, so no file can be created there.
        var log = FrameTimeLog.Create(dir, out var error);

        Assert.Null(log);
        Assert.StartsWith($"cannot write the frame times to {dir}:", error);
    }
}
