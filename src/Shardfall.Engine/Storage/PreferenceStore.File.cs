using System.Text.Json;
using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Storage;

// The progress file on disk: written atomically through a temporary file, read back with its backup.
public sealed partial class PreferenceStore
{
    // ---- writing ----

    /// <summary>
    /// Writes now if anything changed since the last good write. True when the file holds every value
    /// (always true for an in-memory store).
    /// </summary>
    public bool Save()
    {
        if (FilePath == null || _closed) return true;
        if (_writesBlocked) return false;
        if (!_dirty && !_failing) return true;
        _dirty = false;
        return Write();
    }

    /// <summary>Saves what changed and stops listening to the runtime; later changes stay in memory.</summary>
    public void Close()
    {
        if (_closed) return;
        Save();
        _closed = true;
        if (FilePath != null)
        {
            _runtime.RemoveEndOfFrameHandler(_endOfFrame);
            _runtime.ShuttingDown -= _shutdown;
        }
        _runtime.Services.Remove(this);
    }

    /// <summary>
    /// Closes the store without writing what changed since the last write. The App calls it when a frame
    /// threw: the changes of a frame cut off half-way are not a state the game was ever in, so the file
    /// keeps the state at the end of the last frame that completed.
    /// </summary>
    public void Abandon()
    {
        if (_closed) return;
        if (_dirty) _logger.Warning("Preferences changed in the frame that failed were not saved; the save holds the end of the last complete frame.");
        _dirty = false;
        _failing = false;
        _writesBlocked = true;
        Close();
    }

    private void OnEndOfFrame()
    {
        // A failed write waits for the next change, or a few seconds, rather than hammering a full disk every frame.
        if (!_dirty && !(_failing && _runtime.Time.FrameCount - _lastWriteFrame >= RetryEveryFrames)) return;
        Save();
    }

    private void OnShutdown() => Save();

    private bool Write()
    {
        _lastWriteFrame = _runtime.Time.FrameCount;
        try
        {
            AtomicFile.Write(_names ??= new AtomicFile.Names(FilePath!), Serialize(), OpenTemp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            if (!_failing) _logger.Warning($"Could not save preferences to '{FilePath}' ({e.GetType().Name}: {e.Message}); will retry at the next change.");
            _failing = true;
            return false;
        }
        if (_failing) _logger.Info($"Preferences saved to '{FilePath}' again.");
        _failing = false;
        WriteCount++;
        return true;
    }

    // Kept from one write to the next, so a save in the middle of a session makes no garbage.
    private AtomicFile.Names? _names;
    private readonly System.Buffers.ArrayBufferWriter<byte> _json = new(1024);
    private Utf8JsonWriter? _jsonWriter;
    private readonly List<string> _sortedKeys = new();
    // Sorting with a comparer object makes a delegate of its Compare on every sort; this one is made once.
    private static readonly Comparison<string> s_ordinal = string.CompareOrdinal;

    /// <summary>
    /// The file's bytes: the format version and every value by key in ordinal order, indented, as the file's
    /// reader expects (the same bytes the serializer makes for <see cref="PreferenceFileData"/>).
    /// </summary>
    internal ReadOnlySpan<byte> Serialize()
    {
        _json.ResetWrittenCount();
        var w = _jsonWriter ??= new Utf8JsonWriter(_json, new JsonWriterOptions { Indented = true });
        w.Reset(_json);
        var keys = _sortedKeys;
        keys.Clear();
        foreach (var pair in _values) keys.Add(pair.Key);
        keys.Sort(s_ordinal);
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("values");
        foreach (string key in keys) w.WriteNumber(key, _values[key]);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        keys.Clear();
        return _json.WrittenSpan;
    }

    // ---- reading ----

    /// <summary>A save file larger than this is not one the game wrote (a few hundred bytes is usual): it is set aside unread.</summary>
    public const int MaxFileBytes = 1 << 20;

    private void Load(DateTime utcNow)
    {
        string path = FilePath!;
        // A temporary file is a write that was cut off before it was renamed into place: the main file or
        // the backup holds a complete state, so the leftover is only clutter.
        foreach (string temp in AtomicFile.RemoveLeftoverTemps(path)) _logger.Info($"Removed '{temp}' left by a save that was cut off.");

        string backup = AtomicFile.BackupPath(path);
        if (System.IO.Directory.Exists(path) && new FileInfo(path).LinkTarget == null)
        {
            SetAside(path, utcNow, "it is a folder, not a file", error: true, then: File.Exists(backup) ? "trying the backup" : "starting from defaults");
            if (_writesBlocked) return;
        }
        else if (File.Exists(path))
        {
            var outcome = LoadFile(path, utcNow, then: File.Exists(AtomicFile.BackupPath(path)) ? "trying the backup" : "starting from defaults");
            if (outcome != LoadOutcome.Unusable || _writesBlocked) return;
        }
        // The main file is missing (a save cut off between its two renames, or deleted) or was unusable:
        // the backup holds the state before the last save.
        if (!File.Exists(backup)) return;
        if (LoadFile(backup, utcNow, then: "starting from defaults") == LoadOutcome.Unusable) return;
        _logger.Warning($"Preferences restored from the backup '{backup}' ({_values.Count} entries).");
        // Put a main file back at the end of the first frame; the backup stays as it is until then.
        if (!_writesBlocked) _dirty = true;
    }

    private enum LoadOutcome { Loaded, Unusable }

    private LoadOutcome LoadFile(string path, DateTime utcNow, string then)
    {
        string? problem;
        List<string>? dropped = null;
        try
        {
            problem = Parse(SafeFile.ReadAllBytes(path, MaxFileBytes), _values, ref dropped);
        }
        catch (UnsafeFileException e)
        {
            // A device, a FIFO, a link to nothing, a file of gigabytes: never one this game wrote.
            problem = e.Reason;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            problem = $"it cannot be read ({e.GetType().Name}: {e.Message})";
        }

        if (problem != null)
        {
            _values.Clear();
            SetAside(path, utcNow, problem, error: true, then);
            return LoadOutcome.Unusable;
        }
        if (dropped != null)
        {
            string names = string.Join(", ", dropped);
            SetAside(path, utcNow, $"{dropped.Count} bad entr{(dropped.Count == 1 ? "y" : "ies")} ({names}) dropped, {_values.Count} kept", error: false);
            // The good entries are only in memory now: put a clean file back at the end of the first frame.
            if (!_writesBlocked) _dirty = true;
        }
        return LoadOutcome.Loaded;
    }

    /// <summary>Fills <paramref name="into"/>; returns why the whole file is unusable, or null.</summary>
    internal static string? Parse(byte[] bytes, Dictionary<string, int> into, ref List<string>? dropped)
    {
        ReadOnlySpan<byte> json = bytes;
        // A text editor may have saved the file with a byte-order mark: the content after it is still ours.
        if (json.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
        if (json.Length == 0) return "it is empty";
        PreferenceFileRaw? raw;
        try
        {
            raw = JsonSerializer.Deserialize(json, PreferenceJsonContext.Default.PreferenceFileRaw);
        }
        catch (JsonException e)
        {
            return $"it is not valid JSON ({e.Message})";
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            return $"it is not valid JSON ({e.GetType().Name}: {e.Message})";
        }
        if (raw == null) return "it holds no object";
        if (raw.Version.ValueKind != JsonValueKind.Number || !raw.Version.TryGetInt32(out int version))
            return "its format version is missing";
        if (version != FormatVersion)
            return $"its format version {version} is not one this game reads ({FormatVersion})";
        if (raw.Values == null) return "it has no values";

        foreach (var (key, element) in raw.Values)
        {
            if (!string.IsNullOrEmpty(key) && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int value))
                into[key] = value;
            else
                (dropped ??= new()).Add(key.Length == 0 ? "\"\"" : $"'{key}'");
        }
        return null;
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private void SetAside(string path, DateTime utcNow, string reason, bool error, string then = "starting from defaults")
    {
        string message;
        try
        {
            MovedAsidePath = AtomicFile.MoveAside(path, utcNow);
            message = error
                ? $"Preferences file '{path}' is unusable: {reason}. Moved it to '{MovedAsidePath}'; {then}."
                : $"Preferences file '{path}' was damaged: {reason}. Moved the original to '{MovedAsidePath}'.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            // Never write over the only copy of what the player had: keep this session in memory.
            _writesBlocked = true;
            _dirty = false;
            message = $"Preferences file '{path}' is unusable: {reason}. It could not be moved aside ({e.Message}), so it is left untouched and preferences are kept in memory for this session.";
        }
        _logger.Write(error || _writesBlocked ? LogLevel.Error : LogLevel.Warning, message);
    }
}
