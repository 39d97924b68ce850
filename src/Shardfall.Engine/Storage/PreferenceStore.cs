using System.Text.Json;
using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Storage;

/// <summary>
/// The player's saved numbers (level reached, coins, unlocks, settings): string keys, 32-bit integer values,
/// kept in one JSON file (<see cref="FileName"/>) in the game's data folder.
/// <para>
/// When it is written: at the end of any frame in which a value changed (an end-of-frame handler on the
/// runtime), when <see cref="Save"/> is called, and when the runtime shuts down. Nothing is written while
/// nothing changed, so a player who just watches the menu never touches the disk. Every write replaces the
/// file atomically (temporary file in the same folder, flushed to disk, renamed over the old one) and keeps
/// the file it replaces as <c>prefs.json.bak</c>. A process killed at any instant of a save therefore leaves
/// the new state or the one before it: at open a leftover <c>prefs.json.PID.tmp</c> of a process no longer
/// running is deleted, and when the main file is missing or unusable the backup is read instead (one warning)
/// and put back as the main file.
/// </para>
/// <para>
/// A write that fails (read-only folder, full disk) is logged as a warning once per run of failures, leaves the
/// old file as it was, and is tried again at the next change, every <see cref="RetryEveryFrames"/> frames while it
/// keeps failing, and at shutdown. It never throws into game code; <see cref="IsFailingToSave"/> tells the screen.
/// </para>
/// <para>
/// Damaged files: a file that cannot be read or parsed (garbage, truncated, not an object, a missing or
/// unknown format version) is moved aside to <c>prefs.json.corrupt-yyyyMMdd-HHmmss</c> (UTC; a suffix keeps
/// earlier evidence), one error line is logged, and the game starts from the backup, or from defaults when
/// that is missing or damaged too. A UTF-8 byte-order mark is skipped; a file over <see cref="MaxFileBytes"/>,
/// and anything that is not a regular file (a device, a FIFO, a folder, a link to nothing), is set aside
/// unread. A file that parses but has bad entries (a value that is not an integer, beyond 32 bits, or an empty key) keeps its good entries: the
/// original is still moved aside as evidence, one warning names the dropped keys, and a clean file with the
/// good entries is written at the end of the first frame. If the damaged file cannot be moved aside, the store
/// keeps values in memory only for this session rather than overwrite it.
/// </para>
/// Everything runs on the thread of the runtime the store belongs to.
/// </summary>
public sealed partial class PreferenceStore
{
    /// <summary>The progress file's name in the save folder.</summary>
    public const string FileName = "prefs.json";
    /// <summary>
    /// The progress file's format number, written into the file; a file of another format is not read.
    /// </summary>
    public const int FormatVersion = 1;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Runtime _runtime;
    private readonly Logger _logger;
    private readonly Action _endOfFrame;
    private readonly Action _shutdown;
    private bool _dirty;
    private bool _failing;
    private bool _writesBlocked;
    private bool _closed;
    private long _lastWriteFrame;

    private PreferenceStore(Runtime runtime, string? directory)
    {
        _runtime = runtime;
        _logger = runtime.Logger;
        Directory = directory;
        FilePath = directory == null ? null : Path.Combine(directory, FileName);
        _endOfFrame = OnEndOfFrame;
        _shutdown = OnShutdown;
    }

    // ---- opening and finding ----

    /// <summary>
    /// Opens the store of <paramref name="runtime"/> in <paramref name="directory"/> (the App's <c>--save-dir</c>),
    /// or in <see cref="DataDirectory.Default"/> when null, reads the file if there is one, and makes it the
    /// store <see cref="Current"/> returns for that runtime. A store opened earlier for the runtime is saved and
    /// closed first.
    /// </summary>
    public static PreferenceStore Open(Runtime runtime, string? directory = null) => Open(runtime, directory, null);

    internal static PreferenceStore Open(Runtime runtime, string? directory, Func<DateTime>? utcNow)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        string dir = Path.GetFullPath(string.IsNullOrEmpty(directory) ? DataDirectory.Default() : directory);
        // The old store saves before the new one reads, so reopening the same folder loses nothing.
        runtime.Services.GetOrNull<PreferenceStore>()?.Close();
        var store = new PreferenceStore(runtime, dir);
        store.Load((utcNow ?? (() => DateTime.UtcNow))());
        Install(runtime, store);
        runtime.AddEndOfFrameHandler(store._endOfFrame);
        runtime.ShuttingDown += store._shutdown;
        return store;
    }

    /// <summary>A store that keeps values for this session only (tests, tools); it writes no file.</summary>
    public static PreferenceStore OpenInMemory(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var store = new PreferenceStore(runtime, null);
        Install(runtime, store);
        return store;
    }

    private static void Install(Runtime runtime, PreferenceStore store)
    {
        runtime.Services.GetOrNull<PreferenceStore>()?.Close();
        runtime.Services.Set(store);
    }

    /// <summary>
    /// The store of the runtime running on this thread. When none was opened (a test scene that never saves),
    /// an in-memory store is made on first use, so game code needs no checks and nothing lands in the
    /// player's real data folder by accident.
    /// </summary>
    public static PreferenceStore Current
    {
        get
        {
            var runtime = Runtime.Current;
            var store = runtime.Services.GetOrNull<PreferenceStore>();
            if (store != null) return store;
            runtime.Logger.Info("No preference store was opened; keeping preferences in memory for this run.");
            return OpenInMemory(runtime);
        }
    }

    /// <summary>The store opened for <paramref name="runtime"/>, or null.</summary>
    public static PreferenceStore? For(Runtime runtime) => runtime.Services.GetOrNull<PreferenceStore>();

    /// <summary>The folder holding the file (the analytics file sits beside it); null for an in-memory store.</summary>
    public string? Directory { get; }

    /// <summary>Full path of the preferences file; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>True when values are written to <see cref="FilePath"/>.</summary>
    public bool IsPersistent => FilePath != null && !_writesBlocked && !_closed;

    /// <summary>
    /// True while what the player does is not reaching the disk: the last write failed (a read-only folder, a save
    /// path that is a file, a full disk) or a damaged file that could not be moved aside holds the place. The game
    /// shows it on screen; it turns false again with the first write that succeeds.
    /// </summary>
    public bool IsFailingToSave => FilePath != null && !_closed && (_failing || _writesBlocked);

    /// <summary>While writes fail, one is tried again this often even when nothing changed (about 5 s of play).</summary>
    public const int RetryEveryFrames = 300;

    /// <summary>Files written so far (a counter for tests and the diagnostics overlay).</summary>
    public int WriteCount { get; private set; }

    /// <summary>Where a damaged file was moved at open, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>The temporary file is opened through this; tests replace it with one that fails part-way.</summary>
    internal Func<string, Stream> OpenTemp { get; set; } = AtomicFile.s_openTemp;

    // ---- values ----

    /// <summary>How many keys hold a value.</summary>
    public int Count => _values.Count;

    /// <summary>
    /// The value of <paramref name="key"/>, or <paramref name="defaultValue"/> when it has none (or is null).
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        key != null && _values.TryGetValue(key, out int v) ? v : defaultValue;

    /// <summary>True when <paramref name="key"/> holds a value.</summary>
    public bool HasKey(string key) => key != null && _values.ContainsKey(key);

    /// <summary>Sets a value; the file is written at the end of the frame. Setting the value a key already has changes nothing.</summary>
    public void SetInt(string key, int value)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A preference key must be a non-empty string.", nameof(key));
        ref int slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot == value) return;
        slot = value;
        _dirty = true;
    }

    /// <summary>
    /// Removes <paramref name="key"/> and its value; the file is written at the end of the frame. An unknown key
    /// changes nothing.
    /// </summary>
    public void DeleteKey(string key)
    {
        if (key != null && _values.Remove(key)) _dirty = true;
    }

    /// <summary>Removes every key (a reset of progress); the file is written at the end of the frame.</summary>
    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Snapshot of every key and value, sorted by key (debug screens, tests).</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Entries()
    {
        var list = new List<KeyValuePair<string, int>>(_values);
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }
}
