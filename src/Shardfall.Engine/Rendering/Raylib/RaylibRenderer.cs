using System.Numerics;
using Raylib_cs;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Shardfall.Engine.Rendering.Raylib;

/// <summary>
/// Draws a runtime's <see cref="RenderWorld"/> with raylib: the sky, the opaque scene (same mesh and material
/// drawn instanced), liquids, world sprites and labels, glass back to front and particles, all into a render
/// texture of the reference size; then the texture letterboxed into the window with blending off through the
/// colour grade (saturation, contrast, tint and vignette of the scene's <see cref="RenderSettings"/>) and the UI
/// draw list on top at window resolution. Needs a window (create it through <see cref="GameHost"/>).
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IDisposable
{
    private const int RlCullFront = 0, RlCullBack = 1;
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    private readonly RaylibMeshes _meshes = new();
    private readonly LitProgram _toon, _toonInstanced, _glass, _liquid, _unlit;
    private readonly ParticlePass _particles;
    private readonly WorldLabelPass _labels;
    private readonly Shader _gradeShader;
    private readonly int _gradeSaturation, _gradeContrast, _gradeTint, _gradeVignette;
    private float _saturation = 1f, _contrast = 1f, _vignette;
    private Vector3 _tint = Vector3.One;
    private readonly FrameUniforms _frame = new();
    private readonly Dictionary<(int MeshId, Material Material), Batch> _batches = new(1024);
    // Batches made before play and given back when idle: a break's shards, each a mesh of its own, take kept ones.
    private readonly Stack<Batch> _spareBatches = SpareBatches(256);
    private readonly List<(int, Material)> _stale = new();

    private static Stack<Batch> SpareBatches(int count)
    {
        var spare = new Stack<Batch>(count);
        for (int i = 0; i < count; i++) spare.Push(new Batch());
        return spare;
    }
    private readonly List<Renderer> _singles = new();
    private readonly List<Renderer> _liquids = new();
    private readonly List<Renderer> _backdrop = new();
    private (float Distance, Renderer Renderer)[] _glassOrder = new (float, Renderer)[64];
    private int _glassCount;
    private readonly Comparison<(float Distance, Renderer Renderer)> _farFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    private RenderTexture2D _target;
    private long _frameNumber;

    public RaylibRenderer(RaylibFont font, Diagnostics.Logger logger)
    {
        Font = font;
        _toon = new LitProgram(ShaderSource.LitVertex, ShaderSource.ToonFragment, instanced: false);
        _toonInstanced = new LitProgram(ShaderSource.LitVertex, ShaderSource.ToonFragment, instanced: true);
        _glass = new LitProgram(ShaderSource.LitVertex, ShaderSource.GlassFragment, instanced: false);
        _liquid = new LitProgram(ShaderSource.LitVertex, ShaderSource.LiquidFragment, instanced: false);
        _unlit = new LitProgram(ShaderSource.LitVertex, ShaderSource.UnlitFragment, instanced: false);
        _particles = new ParticlePass();
        _labels = new WorldLabelPass(font);
        _gradeShader = RL.LoadShaderFromMemory(null, ShaderSource.Version + ShaderSource.GradeFragment);
        if (!RL.IsShaderValid(_gradeShader)) logger.Error("The colour grade shader failed to compile; the scene is shown ungraded.");
        _gradeSaturation = RL.GetShaderLocation(_gradeShader, "saturation");
        _gradeContrast = RL.GetShaderLocation(_gradeShader, "contrast");
        _gradeTint = RL.GetShaderLocation(_gradeShader, "tint");
        _gradeVignette = RL.GetShaderLocation(_gradeShader, "vignette");
        foreach (var p in new[] { _toon, _toonInstanced, _glass, _liquid, _unlit })
            if (!p.Valid) logger.Error("A scene shader failed to compile; objects using it are not drawn (see the GL log above).");
        _target = RL.LoadRenderTexture((int)InputState.ReferenceWidth, (int)InputState.ReferenceHeight);
        RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    public RaylibFont Font { get; }

    /// <summary>Draw calls of the last scene (for benchmarks and tests).</summary>
    public int LastDrawCalls { get; private set; }

    private sealed class Batch
    {
        public Mesh Mesh = null!;
        public Material Material = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        public long LastUsed;
        public Bounds Bounds;
        /// <summary>Instances this frame, seen or not: a batch of several stays on the instanced program however many are in view.</summary>
        public int Total;
        /// <summary>The material's outline this frame (how far its shell stands out of each instance's box).</summary>
        public float Grow;
        /// <summary>The instances in view whose outline can show (see <see cref="OutlineShows(Vector3, in Bounds, float)"/>), and how many.</summary>
        public Matrix4x4[] Outlined = new Matrix4x4[16];
        public int OutlinedCount;
    }

    // ---------------------------------------------------------------- scene

    /// <summary>Draws the 3D scene of <paramref name="runtime"/> into the reference-size render texture.</summary>
    public void DrawScene(Runtime runtime, in CameraState camera)
    {
        _frameNumber++;
        LastDrawCalls = 0;
        var world = RenderWorld.Of(runtime);
        var settings = world.Settings;
        float aspect = InputState.ReferenceWidth / InputState.ReferenceHeight;
        var view = RenderMath.View(camera);
        var proj = RenderMath.Projection(camera, aspect);
        PrepareFrame(world, settings, camera, view * proj);

        RL.BeginTextureMode(_target);
        RL.ClearBackground(ToColor(settings.FogColor));
        RL.DrawRectangleGradientV(0, 0, _target.Texture.Width, _target.Texture.Height, ToColor(settings.SkyTop), ToColor(settings.Fog ? settings.FogColor : settings.SkyBottom));

        RL.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, Raylib_cs.CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        SortRenderers(world, camera.Position);
        DrawOpaque();
        DrawLiquids();
        DrawSprites(world, camera);
        _labels.Draw(world, camera);
        DrawGlass();
        LastDrawCalls += _particles.Draw(runtime, camera);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(RlCullBack);
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
        RL.EndTextureMode();
        PurgeBatches();
    }

    private void PrepareFrame(RenderWorld world, RenderSettings s, in CameraState camera, Matrix4x4 viewProj)
    {
        var f = _frame;
        f.ViewProjRl = Matrix4x4.Transpose(viewProj);
        SetViewPlanes(viewProj);
        f.ViewPos = camera.Position;
        var ld = s.LightDirection;
        f.LightDir = ld.LengthSquared() > 1e-12f ? Vector3.Normalize(ld) : -Vector3.UnitY;
        f.LightColor = Rgb(s.LightColor);
        f.Ambient = Rgb(s.AmbientColor);
        f.FogOn = s.Fog ? 1 : 0;
        f.FogColor = Rgb(s.FogColor);
        f.FogStart = s.FogStart;
        f.FogEnd = s.FogEnd;
        f.ShadowStrength = Math.Clamp(s.ShadowStrength, 0f, 1f);
        _saturation = Math.Clamp(s.Saturation, 0f, 2f);
        _contrast = Math.Clamp(s.Contrast, 0.5f, 2f);
        _tint = Rgb(s.Tint);
        _vignette = Math.Clamp(s.Vignette, 0f, 1f);
        f.ShadowCount = 0;
        var list = world.Renderers;
        for (int i = 0; i < list.Count && f.ShadowCount < f.Shadows.Length; i++)
        {
            var r = list[i];
            if (!r.CastShadow || !r.ShouldDraw) continue;
            var b = r.Bounds;
            f.Shadows[f.ShadowCount++] = new Vector4(b.Center, MathF.Max(0.05f, MathF.Max(b.Extents.X, b.Extents.Z)));
        }
        _toon.SetFrame(f);
        _toonInstanced.SetFrame(f);
        _glass.SetFrame(f);
        _liquid.SetFrame(f);
        _unlit.SetFrame(f);
        AllShadowsSet();
    }

    private Vector3 _eye;
    private int _singlesSeen, _backdropSeen;

    private void SortRenderers(RenderWorld world, Vector3 eye)
    {
        _eye = eye;
        foreach (var b in _batches.Values) b.Count = b.Total = b.OutlinedCount = 0;
        _singles.Clear();
        _liquids.Clear();
        _backdrop.Clear();
        // Room for as many as there were last frame, seen or not, so what comes into view makes nothing.
        _singles.EnsureCapacity(_singlesSeen);
        _backdrop.EnsureCapacity(_backdropSeen);
        _singlesSeen = _backdropSeen = 0;
        // A mesh is uploaded when it is first met, in view or not: the level's first frame, not the middle of play.
        _glassCount = 0;
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.ShouldDraw) continue;
            var mat = r.SharedMaterial!;
            switch (mat.Shader)
            {
                case ShaderKind.Glass:
                    if (_glassCount == _glassOrder.Length) Array.Resize(ref _glassOrder, _glassCount * 2);
                    _glassOrder[_glassCount++] = (Vector3.DistanceSquared(eye, r.Bounds.Center), r);
                    break;
                case ShaderKind.Liquid:
                    _liquids.Add(r);
                    break;
                case ShaderKind.Toon when mat.Backdrop:
                    _backdropSeen++;
                    if (InView(r.Bounds, 0f)) _backdrop.Add(r);
                    else _meshes.Get(r.Mesh!);
                    break;
                case ShaderKind.Toon when r.PropertyBlock == null || r.PropertyBlock.IsEmpty:
                    var key = (r.Mesh!.Id, mat);
                    if (!_batches.TryGetValue(key, out var batch))
                    {
                        batch = _spareBatches.Count > 0 ? _spareBatches.Pop() : new Batch();
                        batch.Mesh = r.Mesh;
                        batch.Material = mat;
                        _batches[key] = batch;
                        _meshes.Get(r.Mesh);
                    }
                    if (batch.Total++ == 0) batch.Grow = MathF.Max(0f, mat.GetFloat(ShaderProperty.OutlineWidth));
                    batch.LastUsed = _frameNumber;
                    // Room for every instance, seen or not, from the first frame: what comes into view later makes nothing.
                    if (batch.Total > batch.Transforms.Length)
                    {
                        Array.Resize(ref batch.Transforms, batch.Transforms.Length * 2);
                        Array.Resize(ref batch.Outlined, batch.Transforms.Length);
                    }
                    var drawn = r.DrawMatrix;
                    var box = r.Mesh.Bounds.Transformed(drawn);
                    if (!InView(box, batch.Grow)) break;
                    if (batch.Count == 0) batch.Bounds = box;
                    else batch.Bounds = Bounds.FromMinMax(Vector3.Min(batch.Bounds.Min, box.Min), Vector3.Max(batch.Bounds.Max, box.Max));
                    batch.Transforms[batch.Count++] = Matrix4x4.Transpose(drawn);
                    if (batch.Grow > 0f && OutlineShows(eye, box, batch.Grow))
                        batch.Outlined[batch.OutlinedCount++] = batch.Transforms[batch.Count - 1];
                    break;
                default:
                    _singlesSeen++;
                    if (!InView(r.Bounds, MathF.Max(0f, r.GetValue(ShaderProperty.OutlineWidth).X)))
                    {
                        _meshes.Get(r.Mesh!);
                        break;
                    }
                    _singles.Add(r);
                    break;
            }
        }
    }


    private void PurgeBatches()
    {
        // Materials of destroyed objects must not stay reachable forever: drop batches idle for a few seconds.
        if (_frameNumber % 300 != 0) return;
        var stale = _stale;
        stale.Clear();
        foreach (var kv in _batches)
            if (_frameNumber - kv.Value.LastUsed > 300) stale.Add(kv.Key);
        foreach (var k in stale)
        {
            var b = _batches[k];
            _batches.Remove(k);
            b.Mesh = null!;
            b.Material = null!;
            b.Count = b.Total = b.OutlinedCount = 0;
            _spareBatches.Push(b);
        }
        stale.Clear();
    }

    // ---------------------------------------------------------------- window

    /// <summary>Puts the scene texture into the window's letterbox, without blending (glass leaves alpha below 1).</summary>
    public void Present(in Letterbox box)
    {
        RL.ClearBackground(new Color(0, 0, 0, 255));
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.Custom);
        bool grade = RL.IsShaderValid(_gradeShader);
        if (grade)
        {
            float sat = _saturation, con = _contrast, vig = _vignette;
            var tint = _tint;
            RL.SetShaderValue(_gradeShader, _gradeSaturation, &sat, ShaderUniformDataType.Float);
            RL.SetShaderValue(_gradeShader, _gradeContrast, &con, ShaderUniformDataType.Float);
            RL.SetShaderValue(_gradeShader, _gradeTint, &tint, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_gradeShader, _gradeVignette, &vig, ShaderUniformDataType.Float);
            RL.BeginShaderMode(_gradeShader);
        }
        var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        RL.DrawTexturePro(_target.Texture, src, new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0, Color.White);
        if (grade) RL.EndShaderMode();
        RL.EndBlendMode();
    }

    /// <summary>The texture the scene is drawn into (screenshots of the scene alone).</summary>
    internal RenderTexture2D Target => _target;

    internal static Color ToColor(Vector4 c) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.W, 0f, 1f) * 255f + 0.5f));

    private static Vector3 Rgb(Vector4 c) => new(c.X, c.Y, c.Z);

    public void Dispose()
    {
        _toon.Dispose(); _toonInstanced.Dispose(); _glass.Dispose(); _liquid.Dispose(); _unlit.Dispose();
        _particles.Dispose();
        _labels.Dispose();
        if (RL.IsShaderValid(_gradeShader)) RL.UnloadShader(_gradeShader);
        RL.UnloadRenderTexture(_target);
        _meshes.Dispose();
    }
}
