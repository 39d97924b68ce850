using System.Numerics;
using Raylib_cs;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using Shardfall.Engine.Rendering.Particles;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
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
internal sealed unsafe class RaylibRenderer : IDisposable
{
    private const int RlCullFront = 0, RlCullBack = 1;
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    private readonly RaylibMeshes _meshes = new();
    private readonly LitProgram _toon, _toonInstanced, _glass, _liquid, _unlit;
    private readonly Shader _particleShader;
    private readonly Shader _textShader;
    private readonly Shader _gradeShader;
    private readonly int _gradeSaturation, _gradeContrast, _gradeTint, _gradeVignette;
    private float _saturation = 1f, _contrast = 1f, _vignette;
    private Vector3 _tint = Vector3.One;
    private readonly FrameUniforms _frame = new();
    private readonly Dictionary<(int MeshId, Material Material), Batch> _batches = new();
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
        _particleShader = RL.LoadShaderFromMemory(ShaderSource.Version + ShaderSource.ParticleVertex, ShaderSource.Version + ShaderSource.ParticleFragment);
        _textShader = RL.LoadShaderFromMemory(ShaderSource.Version + ShaderSource.ParticleVertex, ShaderSource.Version + ShaderSource.TextFragment);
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
        DrawLabels(world, camera);
        DrawGlass();
        DrawParticles(runtime, camera);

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
    }

    private void SortRenderers(RenderWorld world, Vector3 eye)
    {
        foreach (var b in _batches.Values) b.Count = 0;
        _singles.Clear();
        _liquids.Clear();
        _backdrop.Clear();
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
                    _backdrop.Add(r);
                    break;
                case ShaderKind.Toon when r.PropertyBlock == null || r.PropertyBlock.IsEmpty:
                    var key = (r.Mesh!.Id, mat);
                    if (!_batches.TryGetValue(key, out var batch))
                    {
                        batch = new Batch { Mesh = r.Mesh, Material = mat };
                        _batches[key] = batch;
                    }
                    if (batch.Count == batch.Transforms.Length) Array.Resize(ref batch.Transforms, batch.Count * 2);
                    batch.Transforms[batch.Count++] = Matrix4x4.Transpose(r.DrawMatrix);
                    batch.LastUsed = _frameNumber;
                    break;
                default:
                    _singles.Add(r);
                    break;
            }
        }
    }

    private void DrawOpaque()
    {
        foreach (var b in _batches.Values)
        {
            if (b.Count == 0) continue;
            var mesh = _meshes.Get(b.Mesh);
            float outline = b.Material.GetFloat(ShaderProperty.OutlineWidth);
            for (int pass = 0; pass < (outline > 0 ? 2 : 1); pass++)
            {
                if (pass == 1) Rlgl.SetCullFace(RlCullFront);
                if (b.Count == 1)
                {
                    SetToonValues(_toon, b.Material, null, pass == 1 ? outline : 0f);
                    RL.DrawMesh(mesh, _toon.Material, b.Transforms[0]);
                }
                else
                {
                    SetToonValues(_toonInstanced, b.Material, null, pass == 1 ? outline : 0f);
                    fixed (Matrix4x4* t = b.Transforms) RL.DrawMeshInstanced(mesh, _toonInstanced.Material, t, b.Count);
                }
                LastDrawCalls++;
                if (pass == 1) Rlgl.SetCullFace(RlCullBack);
            }
        }

        for (int i = 0; i < _singles.Count; i++)
        {
            var r = _singles[i];
            var mat = r.SharedMaterial!;
            var mesh = _meshes.Get(r.Mesh!);
            var model = Matrix4x4.Transpose(r.DrawMatrix);
            if (mat.Shader == ShaderKind.Unlit)
            {
                _unlit.Set(_unlit.Color, r.GetValue(ShaderProperty.Color));
                _unlit.Set(_unlit.Shape, 0);
                _unlit.Set(_unlit.OutlineWidth, 0f);
                RL.DrawMesh(mesh, _unlit.Material, model);
                LastDrawCalls++;
                continue;
            }
            SetToonValues(_toon, mat, r, 0f);
            RL.DrawMesh(mesh, _toon.Material, model);
            LastDrawCalls++;
            float outline = r.GetValue(ShaderProperty.OutlineWidth).X;
            if (outline > 0)
            {
                Rlgl.SetCullFace(RlCullFront);
                _toon.Set(_toon.OutlineWidth, outline);
                RL.DrawMesh(mesh, _toon.Material, model);
                Rlgl.SetCullFace(RlCullBack);
                LastDrawCalls++;
            }
        }

        // The backdrop last, without outlines: what the course covers fails the depth test before it is shaded.
        for (int i = 0; i < _backdrop.Count; i++)
        {
            var r = _backdrop[i];
            SetToonValues(_toon, r.SharedMaterial!, r, 0f);
            RL.DrawMesh(_meshes.Get(r.Mesh!), _toon.Material, Matrix4x4.Transpose(r.DrawMatrix));
            LastDrawCalls++;
        }
    }

    private static void SetToonValues(LitProgram p, Material m, Renderer? r, float outline)
    {
        p.Set(p.Color, r != null ? r.GetValue(ShaderProperty.Color) : m.GetColor(ShaderProperty.Color));
        p.Set(p.OutlineColor, r != null ? r.GetValue(ShaderProperty.OutlineColor) : m.GetColor(ShaderProperty.OutlineColor));
        p.Set(p.OutlineWidth, outline);
        p.Set(p.Pattern, r != null ? r.GetValue(ShaderProperty.Pattern) : m.GetColor(ShaderProperty.Pattern));
        p.Set(p.TrimColor, r != null ? r.GetValue(ShaderProperty.TrimColor) : m.GetColor(ShaderProperty.TrimColor));
    }

    private void DrawLiquids()
    {
        if (_liquids.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _liquids.Count; i++)
        {
            var r = _liquids[i];
            var b = r.Bounds;
            var fillValue = r.GetValue(ShaderProperty.FillAmount);
            var min = b.Min;
            // A float is the filled fraction of the liquid's height; a vector is the offset from the object's
            // position to a point on the surface plane (the liquid control writes that every frame).
            var fillCentre = r.IsVectorValue(ShaderProperty.FillAmount)
                ? r.DrawMatrix.Translation + new Vector3(fillValue.X, fillValue.Y, fillValue.Z)
                : new Vector3(b.Center.X, min.Y + b.Size.Y * Math.Clamp(fillValue.X, 0f, 1f), b.Center.Z);
            _liquid.Set(_liquid.Color, r.GetValue(ShaderProperty.Color));
            _liquid.Set(_liquid.SurfaceColor, r.GetValue(ShaderProperty.SurfaceColor));
            _liquid.Set(_liquid.WobbleX, r.GetValue(ShaderProperty.WobbleX).X);
            _liquid.Set(_liquid.WobbleZ, r.GetValue(ShaderProperty.WobbleZ).X);
            _liquid.Set(_liquid.FillCentre, fillCentre);
            _liquid.Set(_liquid.OutlineWidth, 0f);
            RL.DrawMesh(_meshes.Get(r.Mesh!), _liquid.Material, Matrix4x4.Transpose(r.DrawMatrix));
            LastDrawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawGlass()
    {
        if (_glassCount == 0) return;
        var order = _glassOrder.AsSpan(0, _glassCount);
        order.Sort(_farFirst);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        RL.BeginBlendMode(BlendMode.Alpha);
        for (int i = 0; i < order.Length; i++)
        {
            var r = order[i].Renderer;
            var mesh = _meshes.Get(r.Mesh!);
            var model = Matrix4x4.Transpose(r.DrawMatrix);
            _glass.Set(_glass.Color, r.GetValue(ShaderProperty.Color));
            _glass.Set(_glass.Tint, r.GetValue(ShaderProperty.Tint));
            _glass.Set(_glass.Glossiness, r.GetValue(ShaderProperty.Glossiness).X);
            _glass.Set(_glass.OutlineWidth, 0f);
            // Inside wall first, then the near wall over it.
            Rlgl.SetCullFace(RlCullFront);
            RL.DrawMesh(mesh, _glass.Material, model);
            Rlgl.SetCullFace(RlCullBack);
            RL.DrawMesh(mesh, _glass.Material, model);
            LastDrawCalls += 2;
        }
        RL.EndBlendMode();
        Rlgl.EnableDepthMask();
        for (int i = 0; i < order.Length; i++) order[i].Renderer = null!;
    }

    private void DrawSprites(RenderWorld world, in CameraState camera)
    {
        var list = world.Sprites;
        if (list.Count == 0) return;
        var quad = _meshes.Get(MeshFactory.Quad);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        RL.BeginBlendMode(BlendMode.Alpha);
        var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.Visible) continue;
            var pose = world.PoseOf(s.Transform);
            var pos = pose.Translation;
            var rot = s.Billboard ? camera.Rotation : Quaternion.Normalize(flat * s.Transform.Rotation);
            var model = Matrix4x4.CreateScale(s.Size.X, s.Size.Y, 1) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
            _unlit.Set(_unlit.Color, s.Color);
            _unlit.Set(_unlit.Shape, (int)s.Shape);
            _unlit.Set(_unlit.RingInner, 1f - Math.Clamp(s.RingWidth, 0f, 1f));
            _unlit.Set(_unlit.OutlineWidth, 0f);
            RL.DrawMesh(quad, _unlit.Material, Matrix4x4.Transpose(model));
            LastDrawCalls++;
        }
        RL.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private char[] _signs = new char[16];

    private void DrawLabels(RenderWorld world, in CameraState camera)
    {
        var list = world.Labels;
        if (list.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var font = Font.Font;
        bool cutout = RL.IsShaderValid(_textShader);
        if (cutout) RL.BeginShaderMode(_textShader);
        float baseSize = font.BaseSize > 0 ? font.BaseSize : 32;
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            var text = l.TextSpan;
            if (!l.Visible || text.IsEmpty || l.Height <= 0) continue;
            if (l.DrawSigns)
            {
                if (_signs.Length < text.Length) _signs = new char[text.Length * 2];
                text = _signs.AsSpan(0, WorldTextLabel.WithSigns(text, _signs));
            }
            var pose = world.PoseOf(l.Transform);
            Vector3 right, up;
            if (l.Billboard) { right = camera.Right; up = camera.Up; }
            else { right = l.Transform.Right; up = l.Transform.Up; }
            float k = l.Height / baseSize;
            var size = Font.Measure(text, baseSize);
            var fwd = Vector3.Cross(right, up);
            var m = new Matrix4x4(
                right.X * k, right.Y * k, right.Z * k, 0,
                -up.X * k, -up.Y * k, -up.Z * k, 0,
                fwd.X, fwd.Y, fwd.Z, 0,
                pose.M41, pose.M42, pose.M43, 1);
            var corner = new Vector2(-size.X * 0.5f, -size.Y * 0.5f);
            // The text first; the outline a hair behind it, so the depth test keeps the letters on top.
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
            Font.Draw(text, corner, baseSize, ToColor(l.Color));
            Rlgl.PopMatrix();
            if (l.Outline > 0)
            {
                var back = Vector3.Normalize(fwd) * (l.Height * 0.02f);
                m.M41 += back.X; m.M42 += back.Y; m.M43 += back.Z;
                Rlgl.PushMatrix();
                Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
                Font.DrawOutline(text, corner, baseSize, l.Outline * baseSize, ToColor(l.OutlineColor));
                Rlgl.PopMatrix();
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (cutout) RL.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(Runtime runtime, in CameraState camera)
    {
        var effects = ParticleEffect.ActiveEffects(runtime);
        if (effects.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        RL.BeginBlendMode(BlendMode.Alpha);
        if (RL.IsShaderValid(_particleShader)) RL.BeginShaderMode(_particleShader);
        var right = camera.Right;
        var up = camera.Up;
        for (int e = 0; e < effects.Count; e++)
        {
            var verts = effects[e].Vertices;
            for (int i = 0; i < verts.Length; i++)
            {
                ref readonly var p = ref verts[i];
                float h = p.Size * 0.5f;
                var rx = right * h;
                var uy = up * h;
                var c = ToColor(p.Color);
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0, 0); Vertex(p.Position - rx + uy);
                Rlgl.TexCoord2f(0, 1); Vertex(p.Position - rx - uy);
                Rlgl.TexCoord2f(1, 1); Vertex(p.Position + rx - uy);
                Rlgl.TexCoord2f(1, 0); Vertex(p.Position + rx + uy);
                Rlgl.End();
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (RL.IsShaderValid(_particleShader)) RL.EndShaderMode();
        RL.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        LastDrawCalls++;

        static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private void PurgeBatches()
    {
        // Materials of destroyed objects must not stay reachable forever: drop batches idle for a few seconds.
        if (_frameNumber % 300 != 0) return;
        List<(int, Material)>? stale = null;
        foreach (var kv in _batches)
            if (_frameNumber - kv.Value.LastUsed > 300) (stale ??= new()).Add(kv.Key);
        if (stale != null) foreach (var k in stale) _batches.Remove(k);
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
        if (RL.IsShaderValid(_particleShader)) RL.UnloadShader(_particleShader);
        if (RL.IsShaderValid(_textShader)) RL.UnloadShader(_textShader);
        if (RL.IsShaderValid(_gradeShader)) RL.UnloadShader(_gradeShader);
        RL.UnloadRenderTexture(_target);
        _meshes.Dispose();
    }
}
