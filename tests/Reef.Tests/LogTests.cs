/*
 * Checks that the log survives destinations that refuse its lines and that a fresh file then
 * receives only the next line. Log and Console.Error are static, so the class saves their settings
 * in fields as xUnit constructs it and restores them in Dispose, which runs even when an assertion
 * fails.
 */
namespace Reef.Tests;

public sealed class LogTests : IDisposable
{
    readonly TextWriter _stderrWas = Console.Error;
    readonly bool _toStderrWas = Log.ToStandardError;

    public void Dispose()
    {
        Console.SetError(_stderrWas);
        Log.ToStandardError = _toStderrWas;
    }

    /// <summary>
    /// Fails on both string overloads and on Write(char), the method other TextWriter overloads
    /// fall back to.
    /// </summary>
    sealed class RefusingWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void Write(string? value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_line_that_no_destination_takes_is_dropped_and_counted_and_listeners_still_hear_it()
    {
        string file = Path.Combine(Path.GetTempPath(), "reef-log-" + Guid.NewGuid().ToString("N"));
        var heard = new List<string>();
        Action<LogLevel, string> listen = (_, line) => heard.Add(line);
        Log.Written += listen;
        try
        {
            Console.SetError(new RefusingWriter());
            Log.ToStandardError = true;
            // On Linux this device opens normally but fails writes with "no space left", so the
            // refusal comes at write time.
            Log.OpenFile("/dev/full");
            // DroppedWrites is a running total, so only the difference counts.
            long before = Log.DroppedWrites;

            var thrown = Record.Exception(() =>
            {
                Log.Error("the disk is full");
                Log.ToTerminal("usage\n");
            });

            Assert.Null(thrown);
            // Two destinations refused the log line, and standard error the terminal text.
            Assert.Equal(3, Log.DroppedWrites - before);
            Assert.Equal(new[] { "the disk is full" }, heard);

            // A file that takes lines gets the next one whole: nothing refused earlier is waiting in a buffer.
            Log.OpenFile(file);
            Log.Info("after");
            // Moves the log off the temp file before it is read and deleted.
            Log.OpenFile("/dev/null");
            Assert.Equal("after" + Environment.NewLine, File.ReadAllText(file));
        }
        finally
        {
            Log.Written -= listen;
            File.Delete(file);
        }
    }
}
