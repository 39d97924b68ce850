using Shardfall.Engine.Diagnostics;
using Shardfall.Engine.Storage;

namespace Shardfall.Game.Ghosts;

/// <summary>
/// Keeps the best attempt of each level: in memory for the level being played, and as
/// <c>ghosts/level-&lt;N&gt;.ghost</c> in the save folder (no folder: this session only).
/// <para>
/// A finished attempt replaces the stored ghost when it <see cref="GhostScore.Beats"/> it, or when the stored one
/// was made on a course that has since changed. The file is replaced atomically; a write that fails is logged
/// once and the ghost lives on in memory.
/// </para>
/// <para>
/// A ghost file that cannot be used (a link, folder or device under its name, too long, truncated, a bad checksum,
/// absurd values, another level's ghost) is moved aside to <c>level-&lt;N&gt;.ghost.corrupt-&lt;time&gt;</c> with one
/// warning, and the level plays without a ghost until the next attempt makes one. Temporary files that a kill
/// left behind are removed when the level's ghost is first read.
/// </para>
/// Two paths are made once and swapped, so keeping an attempt never allocates one.
/// </summary>
public sealed class GhostShelf
{
    public const string FolderName = "ghosts";

    private readonly Logger _logger;
    private readonly Func<DateTime> _utcNow;
    private GhostPath _best;
    private byte[] _buffer = new byte[GhostFile.MaxFileBytes + 1];
    private int _loadedLevel;
    // The loaded level's file, its path and what is known of it made as the level's ghost is read, so keeping
    // its best attempt at the end of the level makes neither again.
    private string? _loadedPath;
    private FileInfo? _loadedInfo;
    private bool _hasBest;
    private bool _writeFailing;

    /// <param name="saveDirectory">The save folder (beside <c>prefs.json</c>), or null to keep ghosts in memory.</param>
    public GhostShelf(string? saveDirectory, Logger logger, Func<DateTime>? utcNow = null, int capacity = GhostPath.MaxSamples)
    {
        Folder = saveDirectory == null ? null : Path.Combine(saveDirectory, FolderName);
        _logger = logger;
#pragma warning disable RS0030 // a damaged ghost file set aside is named by the real date, like a damaged save: no part of the play
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
#pragma warning restore RS0030
        _best = new GhostPath(capacity);
    }

    /// <summary>Where the ghost files live; null when ghosts are kept in memory only.</summary>
    public string? Folder { get; }

    /// <summary>Where the last damaged ghost file was moved, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Files written so far.</summary>
    public int WriteCount { get; private set; }

    public static string FileName(int levelIndex) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"level-{levelIndex}.ghost");

    /// <summary>The ghost file of a level, or null without a folder.</summary>
    public string? PathFor(int levelIndex) => Folder == null ? null : Path.Combine(Folder, FileName(levelIndex));

    /// <summary>
    /// The ghost to show on <paramref name="levelIndex"/>: the best attempt kept for it, when it was made on the
    /// same course; null when there is none. Reads the file the first time a level is asked for after another.
    /// The path returned stays valid until the next <see cref="Offer"/>.
    /// </summary>
    public GhostPath? Best(int levelIndex, uint courseKey)
    {
        Load(levelIndex);
        return _hasBest && _best.CourseKey == courseKey ? _best : null;
    }

    /// <summary>
    /// Offers a finished attempt. When it is better than the kept one it becomes the kept one (written to the file)
    /// and <paramref name="attempt"/> is handed the old path's storage to record the next attempt into; true then.
    /// </summary>
    public bool Offer(ref GhostPath attempt)
    {
        if (attempt.Count == 0 || attempt.LevelIndex < 1) return false;
        Load(attempt.LevelIndex);
        bool better = !_hasBest || _best.CourseKey != attempt.CourseKey || attempt.Score.Beats(_best.Score);
        if (!better) return false;
        (_best, attempt) = (attempt, _best);
        _hasBest = true;
        Save();
        return true;
    }

    /// <summary>Forgets what is in memory, so the next request reads the file again (a new session does the same).</summary>
    public void Forget()
    {
        _loadedLevel = 0;
        _loadedPath = null;
        _hasBest = false;
    }

    private void Load(int levelIndex)
    {
        if (levelIndex == _loadedLevel) return;
        _loadedLevel = levelIndex;
        _hasBest = false;
        string? path = _loadedPath = PathFor(levelIndex);
        _loadedInfo = null;
        if (path == null) return;
        _loadedInfo = new FileInfo(path);
        // The names the file is written through are worked out now too, not as the level's end keeps its best attempt.
        CheckedFile.PrepareWrite(path);

        int leftovers = CheckedFile.RemoveLeftovers(path);
        if (leftovers > 0) _logger.Info($"Removed {leftovers} temporary ghost file(s) left by a save that was cut off ({path}).");

        string? problem;
        try
        {
            int length = CheckedFile.Read(path, GhostFile.MaxFileBytes, ref _buffer);
            if (length < 0) return;
            problem = GhostFile.Read(_buffer.AsSpan(0, length), _best);
            if (problem == null && _best.LevelIndex != levelIndex) problem = $"it holds the ghost of level {_best.LevelIndex}";
        }
        catch (InvalidDataException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.GetType().Name}: {e.Message})";
        }
        if (problem == null)
        {
            _hasBest = true;
            return;
        }
        _best.Clear(0, 0);
        SetAside(path, problem);
    }

    private void SetAside(string path, string problem)
    {
        try
        {
            MovedAsidePath = CheckedFile.SetAside(path, _utcNow());
            _logger.Warning($"Ghost file '{path}' is unusable: {problem}. Moved it to '{MovedAsidePath}'; the level plays without a ghost.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logger.Warning($"Ghost file '{path}' is unusable: {problem}. It could not be moved aside ({e.Message}); the level plays without a ghost.");
        }
    }

    private void Save()
    {
        bool loaded = _best.LevelIndex == _loadedLevel && _loadedPath != null;
        string? path = loaded ? _loadedPath : PathFor(_best.LevelIndex);
        if (path == null) return;
        try
        {
            int length = GhostFile.Write(_best, _buffer);
            var info = loaded ? _loadedInfo! : new FileInfo(path);
            info.Refresh();
            // A folder or a link squatting on the name is moved aside first: a rename cannot replace a folder.
            if (Directory.Exists(path) || info.LinkTarget != null) SetAside(path, "it is not a file");
            CheckedFile.Write(path, _buffer.AsSpan(0, length));
            WriteCount++;
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailing) _logger.Warning($"Could not save the ghost to '{path}' ({e.GetType().Name}: {e.Message}); it is kept for this session.");
            _writeFailing = true;
        }
    }
}
