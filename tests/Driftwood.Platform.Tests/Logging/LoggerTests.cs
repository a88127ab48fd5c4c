/*
 * Checks that a logger whose file refuses writes still raises its event for every message, in
 * order, and still counts errors.
 */
using Driftwood.Platform;

namespace Driftwood.Platform.Tests.Logging;

public class LoggerTests
{
    [Fact]
    public void A_log_file_that_stops_taking_writes_is_let_go_and_logging_goes_on()
    {
        // a device that refuses every write as if the disk were full
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full")) return;
        var log = new Logger(echoToConsole: false);
        // Opening this device succeeds; only writing to it fails, so the failure comes while
        // logging.
        log.OpenFile("/dev/full");
        var seen = new List<string>();
        log.MessageLogged += e => seen.Add(e.Text);

        log.Error("first");
        log.Exception(new InvalidOperationException("boom"), "a handler");
        log.Info("third");

        Assert.Equal(new[] { "first", "InvalidOperationException in a handler: boom", "third" }, seen);
        Assert.Equal(1, log.Errors);
        // Exceptions have a count of their own and do not add to Errors.
        Assert.Equal(1, log.Exceptions);
        log.Close();
    }
}
