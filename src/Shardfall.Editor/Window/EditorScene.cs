using System.Numerics;
using Shardfall.Content.Assembly;
using Shardfall.Editor.Model;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Flow;

namespace Shardfall.Editor.Window;

/// <summary>
/// The "Editor" scene: the segment as the game builds it (its own assembler, meshes and renderer), seen through
/// the editor's free camera, with time stopped so nothing rolls away while it is being placed. Rebuilt
/// whenever the edited segment changes.
/// </summary>
public sealed class EditorScene
{
    public const string Name = "Editor";

    private readonly Runtime _runtime;
    private readonly CourseAssembler _assembler = new(mergeFloors: false);
    private readonly List<Renderer> _renderers = new();
    private GameObject? _camera;
    private GameObject? _segment;
    private SegmentState? _shown;
    private readonly List<GameObject> _pieces = new();

    public EditorScene(Runtime runtime)
    {
        _runtime = runtime;
        runtime.MakeCurrent();
        runtime.Time.TimeScale = 0f;
        var settings = RenderWorld.Of(runtime).Settings;
        settings.Fog = false;
        runtime.Scenes.Register(Name, _ =>
        {
            _camera = new GameObject("Editor Camera");
            _camera.AddComponent<CameraBrain>().DefaultBlendSeconds = 0f;
            _camera.AddComponent<VirtualCamera>().Priority = 100;
        });
        runtime.Scenes.LoadScene(Name);
    }

    /// <summary>Points the scene's camera where the editor's camera is.</summary>
    public void Follow(OrbitCamera camera)
    {
        if (_camera == null) return;
        _camera.Transform.Position = camera.Position;
        _camera.Transform.Rotation = camera.Rotation;
        var view = _camera.GetComponent<VirtualCamera>()!;
        view.FieldOfView = camera.FieldOfView;
        view.Far = 1000f;
    }

    /// <summary>
    /// Builds the segment again when <paramref name="state"/> is not the one on show. The game builds only
    /// content that passed its check, so a piece with a problem (<paramref name="broken"/>, by place in the
    /// list) is left out of the picture until it is fixed; the window marks where it stands.
    /// </summary>
    public void Show(SegmentState state, IReadOnlySet<int> broken)
    {
        if (ReferenceEquals(state, _shown)) return;
        _shown = state;
        _runtime.MakeCurrent();
        if (_segment != null) GameObject.DestroyImmediate(_segment);
        _segment = null;
        _pieces.Clear();
        var record = state.ToRecord();
        var kept = new List<int>();
        for (int i = 0; i < state.Pieces.Length; i++)
            if (!broken.Contains(i)) kept.Add(i);
        record.Pieces = kept.Select(i => record.Pieces![i]).ToList();
        if (record.SpawnPoint is not { Length: 3 } sp || !sp.All(float.IsFinite)) record.SpawnPoint = [0f, 0f, 0f];
        Track template;
        try
        {
            template = _assembler.AssembleSegment(record);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            _runtime.Logger.Error($"the editor could not build the segment's picture: {e.Message}");
            for (int i = 0; i < state.Pieces.Length; i++) _pieces.Add(null!);
            return;
        }
        _segment = GameObject.Instantiate(template.GameObject);
        GameObject.DestroyImmediate(template.GameObject);
        // The assembler names each piece's object "<kind> <index>", in the order of the list.
        var byIndex = new SortedDictionary<int, GameObject>();
        foreach (Transform child in _segment.Transform.Children)
        {
            var name = child.GameObject.Name;
            int space = name.LastIndexOf(' ');
            if (space > 0 && int.TryParse(name.AsSpan(space + 1), out int index)) byIndex[index] = child.GameObject;
        }
        for (int i = 0; i < state.Pieces.Length; i++) _pieces.Add(null!);
        for (int k = 0; k < kept.Count; k++) _pieces[kept[k]] = byIndex.GetValueOrDefault(k)!;
    }

    /// <summary>The world box around what the piece at <paramref name="index"/> draws, or null when it draws nothing (a trigger).</summary>
    public Bounds? BoundsOf(int index)
    {
        if (index < 0 || index >= _pieces.Count || _pieces[index] == null) return null;
        _renderers.Clear();
        _pieces[index].GetComponentsInChildren(_renderers, includeInactive: true);
        Bounds? all = null;
        foreach (var r in _renderers)
        {
            var b = r.Bounds;
            all = all is { } a ? Bounds.FromMinMax(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max)) : b;
        }
        return all;
    }
}
