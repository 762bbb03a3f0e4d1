using System.Buffers;
using System.Globalization;
using System.Text.Json;
using HueSiege.Platform.Time;

namespace HueSiege.Platform.Services;

/// <summary>
/// Buffers analytics events and, on <see cref="Flush"/> (and on <see cref="Dispose"/> at shutdown),
/// appends them to <c>analytics.jsonl</c> in the data folder, one JSON object a line:
/// <c>{"event":"level_start","params":{"level_number":1},"realTime":12.5,"frame":750}</c>.
/// Times are the engine clock's real seconds and frame count, so runs with one seed write the same lines.
/// Parameters are copied when logged, so callers may reuse their maps.
/// </summary>
public sealed class AnalyticsClient : IDisposable
{
    public const string FILE_NAME = "analytics.jsonl";

    /// <summary>Buffered events reach the file by themselves once they fill this many bytes.</summary>
    public const int FLUSH_BYTES = 16 * 1024;

    private readonly Clock _clock;
    private readonly Log? _log;
    private readonly ArrayBufferWriter<byte> _pending = new(1024);
    private readonly ArrayBufferWriter<byte> _event = new(256);
    private readonly Utf8JsonWriter _writer;
    private bool _disposed;

    public AnalyticsClient(string dataFolder, Clock clock, Log? log = null)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Events then stay unwritten, and each flush says why.
        }

        FilePath = Path.Combine(dataFolder, FILE_NAME);
        _clock = clock;
        _log = log;
        _writer = new Utf8JsonWriter(_event);
    }

    public string FilePath { get; }

    /// <summary>Events logged and not yet on disk.</summary>
    public int PendingCount { get; private set; }

    /// <summary>Buffers one event; values may be text, numbers, booleans, enums (by name) or null.</summary>
    public void LogEvent(string name, IEnumerable<KeyValuePair<string, object>>? parameters = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_disposed)
        {
            _log?.Debug($"analytics: '{name}' logged after shutdown, dropped");
            return;
        }

        // Each event is written on its own first and joins the buffer only whole, so a parameter that
        // throws midway leaves no half line behind.
        _event.ResetWrittenCount();
        _writer.Reset(_event);
        try
        {
            _writer.WriteStartObject();
            _writer.WriteString("event", name);
            _writer.WriteStartObject("params");
            if (parameters != null)
            {
                foreach (KeyValuePair<string, object> p in parameters)
                {
                    WriteValue(p.Key, p.Value);
                }
            }

            _writer.WriteEndObject();
            _writer.WriteNumber("realTime", _clock.RealTime);
            _writer.WriteNumber("frame", _clock.FrameCount);
            _writer.WriteEndObject();
            _writer.Flush();
        }
        finally
        {
            _writer.Reset(_event);
        }

        _pending.Write(_event.WrittenSpan);
        _pending.Write("\n"u8);
        PendingCount++;
        if (_pending.WrittenCount >= FLUSH_BYTES)
        {
            // A long session never holds more than this in memory, nor loses more to a crash.
            Flush();
        }
    }

    /// <summary>Appends the buffered events to the file; on a disk error they stay buffered for the next flush.</summary>
    public void Flush()
    {
        if (PendingCount == 0)
        {
            return;
        }

        FileStream? stream = null;
        long lengthBefore = 0;
        try
        {
            stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            lengthBefore = stream.Length;
            stream.Write(_pending.WrittenSpan);
            stream.Flush(flushToDisk: true);
            stream.Dispose();
            stream = null;
            _pending.ResetWrittenCount();
            PendingCount = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"analytics: could not append to {FilePath}: {e.Message}");
            // Take back whatever part of the buffer got in, so the retry writes each event once.
            try
            {
                stream?.SetLength(lengthBefore);
            }
            catch (IOException)
            {
            }

            try
            {
                stream?.Dispose();
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Drops the buffered events without writing them (the player stopped the recording).</summary>
    public void Discard()
    {
        _pending.ResetWrittenCount();
        PendingCount = 0;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Flush();
        _disposed = true;
        _writer.Dispose();
    }

    private void WriteValue(string key, object? value)
    {
        switch (value)
        {
            case null:
                _writer.WriteNull(key);
                break;
            case string s:
                _writer.WriteString(key, s);
                break;
            case bool b:
                _writer.WriteBoolean(key, b);
                break;
            case int i:
                _writer.WriteNumber(key, i);
                break;
            case long l:
                _writer.WriteNumber(key, l);
                break;
            case float f when float.IsFinite(f):
                _writer.WriteNumber(key, f);
                break;
            case double d when double.IsFinite(d):
                _writer.WriteNumber(key, d);
                break;
            case Enum e:
                _writer.WriteString(key, e.ToString());
                break;
            case short or byte or sbyte or ushort or uint:
                _writer.WriteNumber(key, Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong or decimal:
                _writer.WriteNumber(key, Convert.ToDecimal(value, CultureInfo.InvariantCulture));
                break;
            case IFormattable formattable:
                _writer.WriteString(key, formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                _writer.WriteString(key, value.ToString());
                break;
        }
    }
}
