using System.Numerics;
using Shardfall.Editor.Model;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Hosting;

namespace Shardfall.Editor.Window;

/// <summary>
/// The editor in the game's window: the segment drawn by the game's own renderer under a free camera, a grid,
/// handles on the selection, the palette of piece kinds, the property panel with the content check's errors
/// beside each field, and a play-test of the segment in the real game. Every change goes through the
/// <see cref="SegmentEditor"/>; the window only shows it and turns the mouse and keys into its commands.
/// </summary>
public sealed partial class EditorWindow
{
    private readonly SegmentEditor _editor;
    private readonly EditorWindowOptions _options;
    private readonly OrbitCamera _camera = new();
    private EditorScene _scene = null!;
    private ImGuiBridge _gui = null!;
    private GameHost _host = null!;
    private string _message = "";
    private bool _playtestRequested;
    private bool _quit;
    private Vector2 _lastMouse;
    private Vector2 _pressAt;
    private bool _leftWasDown;
    private int _dragAxis = -1;
    private bool _dragScale;
    private bool _dragTurn;
    /// <summary>The drag is on a ring: <see cref="_dragStart"/> is the angle it began at, <see cref="_dragAmount"/> the turn since.</summary>
    private bool _ringTurn;
    private float _dragStart;
    private float _dragAmount;
    private readonly Dictionary<string, string> _fieldText = new();
    private int _fieldsOf = -1;
    private SegmentState? _fieldsState;
    private CatalogueEditor? _levels;

    private static readonly Vector3[] s_axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];

    private EditorWindow(SegmentEditor editor, EditorWindowOptions options)
    {
        _editor = editor;
        _options = options;
        if (editor.Pieces.Length > 0)
        {
            float length = editor.Current.Length ?? 20f;
            _camera.Focus = new Vector3(0, 0, length * 0.5f);
            _camera.Distance = Math.Clamp(length * 1.1f, 15f, 120f);
        }
    }

    /// <summary>Opens the window and edits until it is closed; 0, or 3 when there is no display.</summary>
    public static int Run(SegmentEditor editor, EditorWindowOptions options)
    {
        if (!Display.IsAvailable(out string reason))
        {
            Console.Error.WriteLine($"shardfall: cannot open the editor's window: {reason}");
            return 3;
        }
        var window = new EditorWindow(editor, options);
        foreach (var command in options.Commands)
        {
            var reply = EditorConsole.Execute(editor, command);
            if (reply["ok"]?.GetValue<bool>() != true) Console.Error.WriteLine($"shardfall: editor: {reply["command"]}: {reply["error"]}");
        }
        // Commands that selected something open the window looking at it.
        if (editor.Selection.Count > 0)
        {
            window._camera.Focus = window.AnchorOf(editor.Current.IndexOf(editor.Selection[0])) with { Y = 0 };
            window._camera.Distance = 22f;
        }
        return window.Loop();
    }

    /// <summary>The editor's free camera; it outlives the play-test, so the editor comes back to the same view.</summary>
    public OrbitCamera Camera => _camera;
    public SegmentEditor Editor => _editor;
    /// <summary>What the window shows of the segment.</summary>
    public EditorScene Scene => _scene;
    /// <summary>Frames drawn so far, over every time the window was opened.</summary>
    public int Frame { get; private set; }
    /// <summary>How many times the window was opened (once, plus once after every play-test).</summary>
    public int Openings { get; private set; }

    /// <summary>What P does: the window closes, the real game plays the segment, and the window opens again.</summary>
    public void RequestPlaytest() => _playtestRequested = true;

    private int Loop()
    {
        while (true)
        {
            using (_host = new GameHost(seed: 1, width: 1280, height: 800, title: "Shardfall editor", audio: false))
            {
                _scene = new EditorScene(_host.Runtime);
                Openings++;
                using (_gui = new ImGuiBridge(_options.FontFile))
                {
                    _host.DrawOverlay += Overlay;
                    while (!_quit && !_playtestRequested)
                    {
                        _scene.Show(_editor.Current, _editor.Errors.Where(e => e.Piece != null).Select(e => e.Piece!.Value).ToHashSet());
                        _scene.Follow(_camera);
                        if (!_host.Step()) { _quit = true; break; }
                        Frame++;
                        _options.AfterFrame?.Invoke(this);
                        if (_options.Frames is { } limit && Frame >= limit) _quit = true;
                    }
                    if (_options.ScreenshotPath != null && _quit) _host.TakeScreenshot(_options.ScreenshotPath);
                    _host.DrawOverlay -= Overlay;
                }
            }
            if (_quit)
            {
                _levels?.Dispose();
                return 0;
            }
            _playtestRequested = false;
            // The game gets the window to itself; the editor comes back with the same camera and selection.
            using var content = PlaytestContent.Build(_editor);
            try
            {
                _options.Playtest?.Invoke(content);
                _message = "back from the play-test";
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _message = "the play-test stopped: " + e.Message;
            }
        }
    }

    private CameraState View => _camera.State;

    private Vector3 AnchorOf(int index) => PieceGeometry.Anchor(PieceJson.ToNode(_editor.Pieces[index].Record));

    private float HandleLength => MathF.Max(1.5f, _camera.Distance * 0.08f);
    private float ScaleHandleLength => HandleLength * 0.6f;
    private float RingRadius => HandleLength * 1.3f;
    private const int RingSegments = 48;

    /// <summary>Every selected piece has a rotation, so the rings are drawn and can be dragged.</summary>
    private bool SelectionTurns
    {
        get
        {
            for (int i = 0; i < _editor.Selection.Count; i++)
                if (!PieceGeometry.CanRotate(_editor.Current.Find(_editor.Selection[i])!.Record.GetType())) return false;
            return true;
        }
    }

    private void Try(Action action)
    {
        try
        {
            action();
        }
        catch (EditorException e)
        {
            _message = e.Message;
        }
    }

    private void Save()
    {
        _editor.Save();
        _message = "saved " + _editor.FilePath;
        // A segment saved for the first time can now be named by the catalogue.
        _levels?.RefreshSegments();
    }
}
