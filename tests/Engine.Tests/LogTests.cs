/*
 * Tests the static game log through the places its lines go to: a stream or file, the console and
 * the recent lines kept in memory. A test opens the log, often on a Target stream that can be made
 * to fail, logs a few lines and compares what arrived with what was expected. The log and the
 * console belong to the whole process, so the class sits in a named test collection, whose classes
 * don't run beside each other, and the constructor and Dispose reset the shared state.
 */
using System.Text;
using Beltworks.Engine;
using Beltworks.TestSupport;

namespace EngineTests;

/// <summary>The game log: a target that fails never stops the caller, and runs of identical lines fold.</summary>
[Collection("Process")]
public sealed class LogTests : IDisposable
{
    /// <summary>A log target that keeps what it was given, and fails while <see cref="Failing"/> is set.</summary>
    sealed class Target : Stream
    {
        readonly MemoryStream kept = new();
        public bool Failing;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => kept.Length;
        public override long Position { get => kept.Position; set => throw new NotSupportedException(); }
        public override void Flush() { if (Failing) throw new IOException("No space left on device"); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count)
        {
            // Throws before keeping anything, so Lines shows just what was accepted.
            if (Failing) throw new IOException("No space left on device");
            kept.Write(buffer, offset, count);
        }

        /// <summary>The lines written, without their time stamps.</summary>
        public string[] Lines() => Encoding.UTF8.GetString(kept.ToArray())
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l[24..]).ToArray();
    }

    /// <summary>A console that fails like standard output redirected to a full disk.</summary>
    sealed class FullConsole : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;
        /// <summary>
        /// TextWriter's other overloads come down to this one by default, so they fail too.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void Write(string? value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    /// <summary>
    /// xUnit makes a new instance for each test case, so these hold the state from before the case,
    /// and Dispose puts it back.
    /// </summary>
    readonly TextWriter stdout = Console.Out, stderr = Console.Error;
    readonly bool toConsole = Log.ToConsole;

    public LogTests() => Log.ClearRecent();

    public void Dispose()
    {
        Log.CloseFile();
        Console.SetOut(stdout);
        Console.SetError(stderr);
        Log.ToConsole = toConsole;
    }

    [Fact]
    public void A_log_stream_that_cannot_be_written_drops_the_lines_counts_them_and_the_caller_goes_on() => FailingLog("stream");

    [DevFullFact]
    public void A_log_file_on_a_full_device_drops_the_lines_counts_them_and_the_caller_goes_on() => FailingLog(DevFullFactAttribute.Device);

    /// <summary>
    /// The target is either the word "stream" or a file path. File and console fail together, and
    /// the caller must get through all the log calls and the flush without an exception.
    /// </summary>
    void FailingLog(string target)
    {
        if (target == "stream") Log.OpenStream(new Target { Failing = true });
        else Log.OpenFile(target);
        Console.SetOut(new FullConsole());
        Console.SetError(new FullConsole());
        Log.ToConsole = true;
        // These counts run on through the process, so the test compares differences.
        long file = Log.DroppedFileLines, console = Log.DroppedConsoleLines;

        Log.Info("one");
        Log.Warn("two");
        Log.Error("three");
        Log.Error("three");   // folded: nothing more to write until the run ends
        Log.Info("four");
        Log.Flush();

        // one, two, three, "… repeated 2 times", four
        Assert.Equal(5, Log.DroppedFileLines - file);
        Assert.Equal(5, Log.DroppedConsoleLines - console);
        // Five lines are lost in each place, yet the failure itself is told once. The lines in
        // memory are not folded: "three" is there twice.
        Assert.Single(Log.Recent, l => l.Contains("cannot write the log") && l.Contains("No space left on device"));
        Assert.Equal(["one", "[WARN] two", "[ERROR] three", "[ERROR] three", "four"], Log.Recent.Where(l => !l.Contains("cannot write the log")));
        Log.CloseFile();
    }

    [Fact]
    public void Once_the_log_takes_lines_again_it_says_how_many_were_dropped()
    {
        var target = new Target();
        Log.OpenStream(target);
        Log.Info("before");
        target.Failing = true;
        Log.Info("lost 1");
        Log.Info("lost 2");
        target.Failing = false;
        Log.Info("after");
        // The count is written ahead of the first line that gets through, so it stands where the
        // lines are missing. There is no Flush before this check, so each line must have reached
        // the stream when it was logged.
        Assert.Equal(["before", "[WARN] 2 log lines could not be written and were dropped", "after"], target.Lines());
    }

    /// <summary>
    /// In the input, a space parts the lines and a leading ! makes one a warning; in the expected
    /// text, | parts the lines. For "a !a !a a" the two warnings fold, but the infos around them
    /// stay apart, as they are not next to each other.
    /// </summary>
    [Theory]
    [InlineData("a a a a a a b", "a|… repeated 6 times|b")]
    [InlineData("a a", "a|… repeated 2 times")]       // the count comes at the flush
    [InlineData("a b a b", "a|b|a|b")]
    [InlineData("a", "a")]
    [InlineData("a !a !a a", "a|[WARN] a|… repeated 2 times|a")]   // a warning is not the same line as an info
    public void A_run_of_identical_lines_is_written_once_with_its_count(string logged, string written)
    {
        var target = new Target();
        Log.OpenStream(target);
        var console = new StringWriter();
        // Both console streams share one writer, so the order of info and warning lines shows
        // whichever stream each goes to.
        Console.SetOut(console);
        Console.SetError(console);
        Log.ToConsole = true;

        var lines = logged.Split(' ');
        foreach (var l in lines)
        {
            if (l.StartsWith('!')) Log.Warn(l[1..]); else Log.Info(l);
        }
        // Ends a run that is still open; without it, "a a" would have no count yet.
        Log.Flush();

        Assert.Equal(written.Split('|'), target.Lines());
        Assert.Equal(written.Split('|'), console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // The lines in memory are every line as logged.
        Assert.Equal(lines.Length, Log.Recent.Count);
    }

    [Fact]
    public void Closing_the_log_writes_the_count_of_the_last_run()
    {
        var path = Path.Combine(Path.GetTempPath(), "beltworks-log-" + Guid.NewGuid().ToString("N")[..12] + ".log");
        try
        {
            Log.ToConsole = false;
            Log.OpenFile(path);
            for (int i = 0; i < 6; i++) Log.Info(">>>>>>");
            // No other line and no Flush follows the run, so the close itself has to write the
            // count.
            Log.CloseFile();
            Log.Info(">>>>>>");   // after the close: a new run, and no file
            var lines = File.ReadAllLines(path).Select(l => l[24..]);
            Assert.Equal([">>>>>>", "… repeated 6 times"], lines);
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("write", "first|a")]        // written when asked for, before anything else
    [InlineData("line", "first|a")]         // the next line logged writes it first
    [InlineData("close", "first")]          // closing writes it
    public void A_first_line_given_at_opening_comes_before_every_other_line_and_only_once(string how, string written)
    {
        var target = new Target();
        Log.ToConsole = false;
        int made = 0;
        Log.OpenStream(target, firstLine: () => { made++; return "first"; });
        // Opening alone writes nothing: the line waits for the first reason to write it.
        Assert.Empty(target.Lines());
        // The second call finds the line already written and must do nothing.
        if (how == "write") { Log.WriteFirstLine(); Log.WriteFirstLine(); }
        if (how != "close") Log.Info("a");
        Log.CloseFile();
        Log.WriteFirstLine();   // nothing left to write, and no file
        Assert.Equal(written.Split('|'), target.Lines());
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_first_line_is_first_whichever_thread_logs_first()
    {
        var target = new Target();
        Log.ToConsole = false;
        Log.OpenStream(target, firstLine: () => "first");
        // The workers race with the WriteFirstLine below. Their texts differ, so none fold: the
        // first line and four others make 5, while the order among the workers is left open.
        var workers = Enumerable.Range(0, 4).Select(i => Task.Run(() => Log.Info($"worker {i}"))).ToArray();
        Log.WriteFirstLine();
        Task.WaitAll(workers);
        Log.Flush();
        var lines = target.Lines();
        Assert.Equal("first", lines[0]);
        Assert.Equal(5, lines.Length);
        Assert.Single(Log.Recent, l => l == "first");
    }
}
