using System.Numerics;
using Shardfall.Content.Look;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Flow;

namespace Shardfall.Content.Worlds;

/// <summary>
/// Puts each spawned course in its world: the environment the level names (or the scene's own) sets the sky,
/// fog, light and grade; the track's pieces take the world's palette, with tiles and trims on the floors; and the
/// scenery of the environment stands around the course. Scenery is static drawing only (no body, no collider),
/// built once per course and environment and kept for the next attempt, and not built at all in a run nobody
/// watches (<see cref="Runtime.IsWatched"/>).
/// </summary>
public sealed class WorldDresser : ICourseDresser
{
    /// <summary>The environment of a level that names none.</summary>
    public const string DefaultEnvironment = GameLook.DayEnvironment;
    public const string SceneryRootName = "Scenery";

    private readonly GameLook _look;
    private readonly string? _forced;
    private readonly Dictionary<Vector4, Material> _sceneryMaterials = new();
    private readonly Dictionary<(string, Material), Material> _courseMaterials = new();
    // Each themed material this dresser made, with the course material it was made from.
    private readonly Dictionary<Material, Material> _originals = new(ReferenceEqualityComparer.Instance);
    private GameObject? _root;

    /// <param name="forcedEnvironment">An environment every level is played in (the toon scene's), whatever the level names.</param>
    public WorldDresser(GameLook look, string? forcedEnvironment = null)
    {
        _look = look;
        _forced = forcedEnvironment;
    }

    /// <summary>The environment the last course was dressed in.</summary>
    public string? CurrentEnvironment { get; private set; }

    /// <summary>The scenery of the last course, as built (shared with every later course of the same world and segments).</summary>
    public IReadOnlyList<SceneryPiece> Pieces { get; private set; } = [];

    /// <summary>The object holding the last course's scenery.</summary>
    public GameObject? SceneryRoot => _root != null && _root.IsAlive ? _root : null;

    public void Dress(Level level, IReadOnlyList<Track> tracks)
    {
        string name = _forced ?? level.Environment ?? DefaultEnvironment;
        var env = _look.Environment(name);
        CurrentEnvironment = name;
        env.ApplyTo(RenderWorld.Of(Runtime.Current).Settings);
        Repaint(name, env, tracks);

        if (_root != null && _root.IsAlive) GameObject.Destroy(_root);
        _root = new GameObject(SceneryRootName);
        var watched = new List<(Renderer, bool)>();
        // Scenery is drawing alone: a run nobody watches builds none.
        Pieces = Runtime.Current.IsWatched ? SceneryOf(name, env, tracks) : [];
        foreach (var piece in Pieces)
        {
            var go = new GameObject("Scenery Piece");
            go.Transform.SetParent(_root.Transform, worldPositionStays: false);
            var r = go.AddComponent<Renderer>();
            r.Mesh = piece.Mesh;
            r.SharedMaterial = SceneryMaterial(piece.Color);
            watched.Add((r, piece.Small));
        }
        _root.AddComponent<SceneryCulling>().Watch(watched);
    }

    private IReadOnlyList<SceneryPiece> SceneryOf(string name, EnvironmentLook env, IReadOnlyList<Track> tracks)
    {
        if (env.Scenery.Count == 0) return [];
        var built = _look.BuiltScenery;
        var key = name + ":" + string.Join("|", tracks.Select(t => t.SegmentName));
        lock (built)
        {
            if (built.TryGetValue(key, out var pieces)) return pieces;
            pieces = SceneryBuilder.Build(env.Scenery, CourseProfile.Of(tracks), StableHash(key));
            built[key] = pieces;
            return pieces;
        }
    }

    private Material SceneryMaterial(Vector4 colour)
    {
        if (_sceneryMaterials.TryGetValue(colour, out var m)) return m;
        m = new Material(ShaderKind.Toon, "Scenery") { Backdrop = true };
        m.SetColor("_Color", colour);
        m.SetFloat("_OutlineWidth", 0f);
        _sceneryMaterials[colour] = m;
        return m;
    }

    /// <summary>The floors' and props' shared course materials swapped for this world's (a piece's own colour is left alone).</summary>
    private void Repaint(string name, EnvironmentLook env, IReadOnlyList<Track> tracks)
    {
        var renderers = new List<Renderer>();
        foreach (var t in tracks)
            if (t != null && t.IsAlive) t.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            var shared = r.SharedMaterial;
            if (shared == null || r.HasOwnMaterial || shared.Shader != ShaderKind.Toon || r.GetPropertyBlock() is { IsEmpty: false }) continue;
            if (!_courseMaterials.TryGetValue((name, shared), out var replacement))
            {
                replacement = Themed(env, shared) ?? shared;
                _courseMaterials[(name, shared)] = replacement;
            }
            if (!ReferenceEquals(replacement, shared)) r.SharedMaterial = replacement;
        }
    }

    private Material? Themed(EnvironmentLook env, Material source)
    {
        if (source.Name.StartsWith("World ", StringComparison.Ordinal)) source = Original(source);
        var colour = source.GetColor(ShaderProperty.Color);
        string? paletteName = null;
        foreach (var (n, c) in CoursePalette.Colors)
            if (c == colour) { paletteName = n; break; }
        if (paletteName == null) return null;
        bool floor = paletteName is CoursePalette.Track or CoursePalette.TrackAlt or CoursePalette.Downhill or CoursePalette.Uphill;
        bool recoloured = env.Palette.TryGetValue(paletteName, out var themed);
        if (!recoloured && !(floor && env.TrackPattern.Tile > 0)) return null;
        var m = new Material(source) { Name = "World " + paletteName };
        _originals[m] = source;
        if (recoloured) m.SetColor("_Color", themed);
        if (floor && env.TrackPattern.Tile > 0)
        {
            var p = env.TrackPattern;
            m.SetVector("_Pattern", new Vector4(p.Tile, p.Strength, p.TrimWidth, 0));
            m.SetColor("_TrimColor", p.Trim);
        }
        return m;
    }

    /// <summary>The course's own material a themed one was made from (a course dressed twice in two worlds).</summary>
    private Material Original(Material themed) => _originals.TryGetValue(themed, out var o) ? o : themed;

    /// <summary>FNV-1a of the key: the same course looks the same in every run and process.</summary>
    private static ulong StableHash(string key)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in key) { h ^= c; h *= 1099511628211UL; }
        return h;
    }
}
