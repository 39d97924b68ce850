using System.Numerics;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;

namespace Shardfall.Content.Worlds;

/// <summary>
/// Leaves undrawn, each frame after the cameras moved, the scenery stretches wholly behind the camera, and the
/// small pieces (trees, rocks, buildings) beyond the fog's end, where they would be drawn in the fog's colour over
/// land of the same colour. Only the renderers' visible flags change: nothing the game reads.
/// </summary>
public sealed class SceneryCulling : Component
{
    /// <summary>A piece is kept while any of it lies less than this far behind the camera's plane.</summary>
    public const float BehindMargin = 5f;
    /// <summary>Small pieces are kept this far past the fog's end; with the fog off, out to <see cref="ClearReach"/>.</summary>
    public const float FogMargin = 15f, ClearReach = 400f;

    [NonCloned] private Renderer[] _renderers = [];
    [NonCloned] private Bounds[] _bounds = [];
    [NonCloned] private bool[] _small = [];
    [NonCloned] private bool _shownOnce;

    /// <summary>The pieces to look after: their renderers (drawn where their meshes lie) and whether each is small.</summary>
    public void Watch(IReadOnlyList<(Renderer Renderer, bool Small)> pieces)
    {
        _renderers = new Renderer[pieces.Count];
        _bounds = new Bounds[pieces.Count];
        _small = new bool[pieces.Count];
        for (int i = 0; i < pieces.Count; i++)
        {
            _renderers[i] = pieces[i].Renderer;
            _bounds[i] = pieces[i].Renderer.Mesh!.Bounds;
            _small[i] = pieces[i].Small;
        }
    }

    protected override void OnLateFrame()
    {
        // The first frame draws every piece, so each mesh reaches the graphics card while the level loads,
        // not in the middle of play when its stretch comes into view.
        if (!_shownOnce) { _shownOnce = true; return; }
        if (!Runtime.IsWatched) return;
        var brain = CameraBrain.MainOf(Runtime);
        if (brain == null) return;
        var camera = brain.State;
        var settings = RenderWorld.Of(Runtime).Settings;
        float reach = settings.Fog ? settings.FogEnd + FogMargin : ClearReach;
        var forward = camera.Forward;
        for (int i = 0; i < _renderers.Length; i++)
            _renderers[i].Visible = Shows(_bounds[i], _small[i], camera.Position, forward, reach);
    }

    /// <summary>True when a piece in <paramref name="box"/> may be seen from <paramref name="eye"/> looking along <paramref name="forward"/>.</summary>
    public static bool Shows(in Bounds box, bool small, Vector3 eye, Vector3 forward, float reach)
    {
        var e = box.Extents;
        float ahead = Vector3.Dot(box.Center - eye, forward) + MathF.Abs(e.X * forward.X) + MathF.Abs(e.Y * forward.Y) + MathF.Abs(e.Z * forward.Z);
        if (ahead < -BehindMargin) return false;
        if (!small) return true;
        var nearest = Vector3.Clamp(eye, box.Min, box.Max);
        return Vector3.DistanceSquared(eye, nearest) < reach * reach;
    }
}
