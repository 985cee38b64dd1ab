using System.Text.Json;

namespace Lanternfield.Engine;

/// <summary>
/// The per-frame trace: one JSON object per frame, written after the end of the frame, starting
/// with frame, time, timeScale and scene. Other layers add keys: <see cref="Set(string, double?)"/>
/// gives a key its value for the current frame only, a provider is asked once per line. Every key
/// ever added appears on every later line, null on frames where it has no value, so lines of one
/// run share their columns. Attached to a runtime as a service only when a trace is being written.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    private readonly List<Entry> entries = new();
    private readonly Dictionary<string, int> byKey = new(StringComparer.Ordinal);
    private readonly Utf8JsonWriter json;
    private readonly Stream stream;
    private static readonly byte[] newline = { (byte)'\n' };

    // A provider writes here first, so one that fails (a number that is not finite) leaves null, not half a value.
    private readonly System.Buffers.ArrayBufferWriter<byte> scratch = new(256);
    private readonly Utf8JsonWriter scratchJson;
    private bool disposed;

    public TraceWriter(Stream output)
    {
        stream = output;
        json = new Utf8JsonWriter(output, new JsonWriterOptions { SkipValidation = true });
        scratchJson = new Utf8JsonWriter(scratch, new JsonWriterOptions { SkipValidation = true });
    }

    /// <summary>Writes a number property, or null when the number is not finite (JSON has no NaN or infinity).</summary>
    public static void WriteNumber(Utf8JsonWriter json, string name, double value)
    {
        if (double.IsFinite(value))
        {
            json.WriteNumber(name, value);
        }
        else
        {
            json.WriteNull(name);
        }
    }

    /// <summary>The trace service of a runtime, null when no trace is written.</summary>
    public static TraceWriter? Of(Runtime runtime) => runtime.Services.Get<TraceWriter>();

    public int LinesWritten { get; private set; }

    public void Set(string key, double? value)
    {
        ref var e = ref Slot(key);
        e.Kind = value.HasValue ? ValueKind.Number : ValueKind.Null;
        e.Number = value ?? 0;
    }

    public void Set(string key, long? value)
    {
        ref var e = ref Slot(key);
        e.Kind = value.HasValue ? ValueKind.Integer : ValueKind.Null;
        e.Integer = value ?? 0;
    }

    public void Set(string key, bool? value)
    {
        ref var e = ref Slot(key);
        e.Kind = value.HasValue ? ValueKind.Bool : ValueKind.Null;
        e.Bool = value ?? false;
    }

    public void Set(string key, string? value)
    {
        ref var e = ref Slot(key);
        e.Kind = value != null ? ValueKind.Text : ValueKind.Null;
        e.Text = value;
    }

    /// <summary>Asks <paramref name="provider"/> for the key's value at every line; null writes null.</summary>
    public void AddProvider(string key, Func<double?> provider) => Slot(key).NumberProvider = provider;

    public void AddProvider(string key, Func<string?> provider) => Slot(key).TextProvider = provider;

    public void AddProvider(string key, Func<bool?> provider) => Slot(key).BoolProvider = provider;

    /// <summary>
    /// Asks <paramref name="writeValue"/> to write the key's value at every line: exactly one JSON
    /// value (an object of several fields, or null) through the writer it is given.
    /// </summary>
    public void AddProvider(string key, Action<Utf8JsonWriter> writeValue) => Slot(key).ValueWriter = writeValue;

    /// <summary>Writes everything buffered to the file; an <see cref="IOException"/> when it cannot (a full disk).</summary>
    public void Flush()
    {
        json.Flush();
        stream.Flush();
    }

    /// <summary>Writes one line for the frame just ended and clears the per-frame values.</summary>
    public void WriteFrame(Runtime runtime)
    {
        var clock = runtime.Clock;
        json.Reset(stream);
        json.WriteStartObject();
        json.WriteNumber("frame", clock.frameCount - 1);
        json.WriteNumber("time", System.Math.Round(clock.time, 5));
        json.WriteNumber("timeScale", clock.timeScale);
        json.WriteString("scene", runtime.Scenes.ActiveScene?.name ?? "");
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            json.WritePropertyName(e.Key);
            if (e.NumberProvider != null)
            {
                WriteNumber(e.NumberProvider());
            }
            else if (e.TextProvider != null)
            {
                string? s = e.TextProvider();
                if (s == null)
                {
                    json.WriteNullValue();
                }
                else
                {
                    json.WriteStringValue(s);
                }
            }
            else if (e.ValueWriter != null)
            {
                scratch.ResetWrittenCount();
                scratchJson.Reset(scratch);
                bool written;
                try
                {
                    e.ValueWriter(scratchJson);
                    scratchJson.Flush();
                    written = scratch.WrittenCount > 0;
                }
                catch (ArgumentException)
                {
                    written = false;
                }

                if (written)
                {
                    json.WriteRawValue(scratch.WrittenSpan, skipInputValidation: true);
                }
                else
                {
                    json.WriteNullValue();
                }
            }
            else if (e.BoolProvider != null)
            {
                bool? b = e.BoolProvider();
                if (b.HasValue)
                {
                    json.WriteBooleanValue(b.Value);
                }
                else
                {
                    json.WriteNullValue();
                }
            }
            else
            {
                switch (e.Kind)
                {
                    case ValueKind.Number: WriteNumber(e.Number); break;
                    case ValueKind.Integer: json.WriteNumberValue(e.Integer); break;
                    case ValueKind.Bool: json.WriteBooleanValue(e.Bool); break;
                    case ValueKind.Text: json.WriteStringValue(e.Text); break;
                    default: json.WriteNullValue(); break;
                }

                e.Kind = ValueKind.Null;
                e.Text = null;
            }
        }

        json.WriteEndObject();
        json.Flush();
        stream.Write(newline);
        LinesWritten++;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        scratchJson.Dispose();
        try
        {
            json.Dispose();
            stream.Dispose();
        }
        catch (IOException)
        {
            // The host reports a trace that cannot be written when it writes or finishes it.
        }
    }

    private void WriteNumber(double? v)
    {
        if (v is { } d && double.IsFinite(d))
        {
            json.WriteNumberValue(System.Math.Round(d, 5));
        }
        else
        {
            json.WriteNullValue();
        }
    }

    private ref Entry Slot(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (!byKey.TryGetValue(key, out int i))
        {
            if (key is "frame" or "time" or "timeScale" or "scene")
            {
                throw new ArgumentException($"'{key}' is written by the trace itself.", nameof(key));
            }

            i = entries.Count;
            entries.Add(new Entry { Key = key });
            byKey.Add(key, i);
        }

        return ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries)[i];
    }

    private enum ValueKind
    {
        Null,
        Number,
        Integer,
        Bool,
        Text,
    }

    private struct Entry
    {
        public string Key;
        public ValueKind Kind;
        public double Number;
        public long Integer;
        public bool Bool;
        public string? Text;
        public Func<double?>? NumberProvider;
        public Func<string?>? TextProvider;
        public Func<bool?>? BoolProvider;
        public Action<Utf8JsonWriter>? ValueWriter;
    }
}
