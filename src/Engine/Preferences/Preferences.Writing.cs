/*
 * Saves changed preferences on a background thread so that the caller does not wait for the disk.
 * A setter raises version and calls Changed, which wakes WriterLoop; after a short delay the loop
 * calls Write, which copies the values and replaces the file. Flush calls Write directly, so
 * writeGate keeps the two from writing at once. Where both locks are held, writeGate is taken
 * before gate. Failures wait in unreportedFailure until a later change or Flush logs them.
 */
using System.Text.Json;

namespace Lanternfield.Engine;

/// <summary>Writing: changes saved in the background, shortly after they are made, and failures reported once.</summary>
public sealed partial class Preferences
{
    private void Changed()
    {
        ReportFailure();
        if (readOnly)
        {
            return;
        }

        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            // Started by the first change, under gate so that two callers cannot start two. A
            // pulse sent before the thread waits is harmless, because the loop compares versions
            // before waiting.
            if (writer == null)
            {
                writer = new Thread(WriterLoop) { IsBackground = true, Name = "Preferences writer" };
                writer.Start();
            }

            Monitor.PulseAll(gate);
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            lock (gate)
            {
                while (!disposed && version == attemptedVersion)
                {
                    Monitor.Wait(gate);
                }

                if (disposed)
                {
                    return;
                }

                // Let the changes of the next moments join this write (each change pulses the gate, so
                // wait out the whole delay); Dispose cuts the wait short and flushes itself.
                long deadline = Environment.TickCount64 + (long)writeDelay.TotalMilliseconds;
                // The deadline is fixed, so steady changes cannot postpone the write: with a 100
                // ms delay, a pulse at 60 ms leads to a wait of about 40 ms more.
                for (long left = deadline - Environment.TickCount64; left > 0 && !disposed; left = deadline - Environment.TickCount64)
                {
                    Monitor.Wait(gate, TimeSpan.FromMilliseconds(left));
                }

                if (disposed)
                {
                    return;
                }
            }

            // Called with gate released, so setters are not held up by the disk.
            Write(background: true);
        }
    }

    private void Write(bool background)
    {
        if (readOnly)
        {
            return;
        }

        lock (writeGate)
        {
            Dictionary<string, int> snapshot;
            long writing;
            lock (gate)
            {
                writing = version;
                // Marked before the outcome is known, so a failing disk does not make WriterLoop
                // spin. If version 5 fails after 4 was saved, the loop sleeps until version 6,
                // while Flush still sees 5 against 4 and tries again.
                attemptedVersion = writing;
                if (writing == savedVersion)
                {
                    return;
                }

                snapshot = new Dictionary<string, int>(values, StringComparer.Ordinal);
            }

            string temp = FilePath + TempSuffix;
            try
            {
                Directory.CreateDirectory(DataDirectory);
                AtomicFile.Write(FilePath, temp, stream =>
                {
                    // Disposed when the callback ends, which pushes its buffered JSON into the
                    // stream before AtomicFile flushes that to disk.
                    using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                    json.WriteStartObject();
                    json.WriteNumber(ChecksumKey, Checksum(snapshot));
                    var keys = new List<string>(snapshot.Keys);
                    keys.Sort(StringComparer.Ordinal);
                    foreach (var key in keys)
                    {
                        json.WriteNumber(key, snapshot[key]);
                    }

                    json.WriteEndObject();
                });
                lock (gate)
                {
                    savedVersion = Math.Max(savedVersion, writing);
                    failureReported = false;
                    unreportedFailure = null;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(temp);
                string message = $"Could not save preferences to '{FilePath}': {e.Message} Progress is kept in memory only until a save succeeds.";
                lock (gate)
                {
                    // After one logged failure, later ones stay silent until a successful write
                    // clears the flag.
                    if (!failureReported)
                    {
                        unreportedFailure ??= message;
                    }
                }
            }
        }

        if (!background)
        {
            ReportFailure();
        }
    }

    // The writer thread has no log sinks of the frame thread (test capture); its failures are told from here.
    private void ReportFailure()
    {
        string? message;
        lock (gate)
        {
            message = unreportedFailure;
            if (message == null)
            {
                return;
            }

            unreportedFailure = null;
            failureReported = true;
        }

        Log.Error(message);
    }
}
