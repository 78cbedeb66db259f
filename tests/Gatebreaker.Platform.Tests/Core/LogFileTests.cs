/*
 * Checks that building a `Log` on a path held by a named pipe returns promptly, leaves the pipe in
 * place and still keeps lines in memory.
 */
namespace Gatebreaker.Platform.Tests.Core;

public class LogFileTests
{
    [Fact]
    public async Task A_named_pipe_in_place_of_the_log_file_is_passed_over_and_the_log_still_keeps_its_lines()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "gatebreaker.log");
        if (!NonRegularFiles.MakeFifo(path)) return;

        // Opening a pipe for writing waits for a reader: a log that tried would never return.
        var making = Task.Factory.StartNew(() => new Log(path), TaskCreationOptions.LongRunning);
        if (await Task.WhenAny(making, Task.Delay(TimeSpan.FromSeconds(10))) != making)
        {
            // Opening the reading end releases the stuck writer, so the task can finish and the
            // test fails with a message instead of hanging.
            using (new FileStream(path, FileMode.Open, FileAccess.Read)) { }
            await making;
            Assert.Fail("making the log blocked on the named pipe");
        }
        using var log = await making;

        log.Write("still kept");
        Assert.True(log.Contains("still kept"));
        Assert.Equal("fifo", NonRegularFiles.Kind(path));
    }
}
