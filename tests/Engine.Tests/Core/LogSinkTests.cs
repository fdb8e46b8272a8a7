/*
 * Checks the log sink against real files in temporary places that each test deletes in a finally.
 * A sink keeps lines in memory from the start and also writes them to a file between OpenFile and
 * CloseFile. OpenFile reports failure by its return value and a warning in the log, not by
 * throwing.
 */
namespace Blockwalk.Engine.Tests.Core;

/// <summary>The run's log file: every line, the previous run's kept beside it, and a file that cannot be made.</summary>
public class LogSinkTests
{
    [Fact]
    public void Every_line_goes_to_the_file_and_the_previous_runs_file_is_kept()
    {
        var dir = Directory.CreateTempSubdirectory("blockwalk-log-");
        try
        {
            var path = Path.Combine(dir.FullName, "run.log");
            var first = new LogSink();
            Assert.True(first.OpenFile(path));
            first.Write(LogLevel.Info, "first run");
            first.Write(LogLevel.Debug, "where the button is");
            first.CloseFile();
            // Reaches memory only: the file ends with two lines while the sink holds three.
            first.Write(LogLevel.Info, "after closing");

            var second = new LogSink();
            // Opening the same path again moves the earlier file to the name with ".1" added and
            // starts an empty one.
            Assert.True(second.OpenFile(path));
            second.Write(LogLevel.Error, "second run");
            Assert.Equal(new[] { "[error] second run" }, File.ReadAllLines(path)); // readable while the run goes on
            second.CloseFile();

            Assert.Equal(new[] { "first run", "[debug] where the button is" }, File.ReadAllLines(path + ".1"));
            Assert.Equal(3, first.Lines.Count); // the lines in memory stay, file or not
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_log_file_that_cannot_be_made_is_a_warning_and_the_log_goes_on()
    {
        var blocker = Path.GetTempFileName();
        try
        {
            var sink = new LogSink();
            // The parent of this path is an ordinary file, not a directory, so nothing can be
            // created below it.
            Assert.False(sink.OpenFile(Path.Combine(blocker, "run.log")));
            Assert.Null(sink.FilePath);
            Assert.True(sink.Contains("cannot be written", LogLevel.Warning));
            sink.Write(LogLevel.Info, "still logging");
            Assert.True(sink.Contains("still logging"));
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void A_capped_log_keeps_its_latest_lines_in_memory_and_writes_every_one_to_its_file()
    {
        var dir = Directory.CreateTempSubdirectory("blockwalk-log-");
        try
        {
            var path = Path.Combine(dir.FullName, "run.log");
            var log = new LogSink { MaxKeptLines = 8 };
            Assert.True(log.OpenFile(path));
            for (int i = 0; i < 100; i++) log.Write(LogLevel.Info, "line " + i);
            log.CloseFile();

            var kept = log.Lines.Select(l => l.Text).ToArray();
            // A range, because the sink may drop several old lines at once when it reaches its
            // cap.
            Assert.InRange(kept.Length, 6, 8);
            Assert.Equal("line 99", kept[^1]);
            Assert.Equal(Enumerable.Range(100 - kept.Length, kept.Length).Select(i => "line " + i), kept);
            Assert.Equal(100, File.ReadAllLines(path).Length);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
