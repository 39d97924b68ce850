/*
 * Takes a snapshot of a scene and replays it. CopyScene prepares and sorts the frame as usual,
 * then resolves the results into a RawFrame of mesh handles, finished matrices and plain values;
 * DrawRawCopy replays that into the scene texture and can be called repeatedly. The copy borrows
 * the renderer's uploaded meshes, lit programs, font and _frame, but owns its text and particle
 * shaders, which ReleaseRawCopy unloads. WipeScene, ReadScene and SamePixels let a caller clear
 * the texture, read it back and compare two results.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using Shardfall.Engine.Rendering.Particles;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Shardfall.Engine.Rendering.Raylib;

// The scene of one frame copied into flat arrays and drawn from them with raylib calls alone: what a game written
// straight on raylib would do to draw the same picture (the same meshes, programs, uniforms, states and order), with
// none of the engine's per-frame work (walking the drawables, grouping, reading material and property values,
// posing, sorting glass). The bench draws both in turn to measure what the engine adds to a frame.
internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// Null until CopyScene runs and again after ReleaseRawCopy.
    /// </summary>
    private RawFrame? _raw;

    /// <summary>
    /// Light, fog and the shadow casters are not held here: DrawRawCopy takes them from _frame, so
    /// a replay matches while _frame still holds what CopyScene prepared.
    /// </summary>
    private sealed class RawFrame
    {
        public Shader TextShader, ParticleShader;
        public Color Clear, SkyTop, SkyBottom;
        /// <summary>
        /// Kept in System.Numerics layout and transposed when drawn, unlike the model matrices
        /// below, which are transposed while copying.
        /// </summary>
        public Matrix4x4 Projection, View;
        public Vector3 CameraRight, CameraUp;
        public readonly List<RawBatch> Batches = new();
        public readonly List<RawMesh> Singles = new(), Backdrop = new(), Liquids = new(), Glass = new();
        public readonly List<RawSprite> Sprites = new();
        public readonly List<RawLabel> Labels = new();
        public ParticleVertex[] Particles = Array.Empty<ParticleVertex>();
    }

    private sealed class RawBatch
    {
        /// <summary>
        /// A handle to the mesh _meshes uploaded; the copy must not unload it.
        /// </summary>
        public Raylib_cs.Mesh Mesh;
        public Vector4 Color, OutlineColor, Pattern, Trim;
        public float Outline;
        public uint Shadows;
        public bool Instanced;
        /// <summary>
        /// Both arrays are trimmed to the instances in use, so their lengths serve as the draw
        /// counts.
        /// </summary>
        public Matrix4x4[] Transforms = Array.Empty<Matrix4x4>();
        public Matrix4x4[] Outlined = Array.Empty<Matrix4x4>();
    }

    /// <summary>
    /// One record for singles, backdrop, liquids and glass; fields a kind does not use keep their
    /// defaults or are ignored when it is drawn.
    /// </summary>
    private struct RawMesh
    {
        public Raylib_cs.Mesh Mesh;
        public Matrix4x4 Model;
        public bool Unlit;
        public Vector4 Color, OutlineColor, Pattern, Trim, Surface, Tint;
        public float Outline, WobbleX, WobbleZ, Gloss;
        public Vector3 FillCentre;
        public uint Shadows;
    }

    private struct RawSprite
    {
        public Matrix4x4 Model;
        public Vector4 Color;
        public int Shape;
        public float RingInner;
    }

    private sealed class RawLabel
    {
        /// <summary>
        /// Ends with a zero byte, because raylib reads the text as a C string.
        /// </summary>
        public byte[] Utf8 = Array.Empty<byte>();
        public Matrix4x4 Text, Outline;
        /// <summary>
        /// Corner, Size and OutlinePx are in font pixels; the two matrices scale them to world
        /// units.
        /// </summary>
        public Vector2 Corner;
        public float Size, OutlinePx;
        public Color Color, OutlineColor;
    }

    /// <summary>Copies the scene as <see cref="DrawScene"/> would draw it now; <see cref="DrawRawCopy"/> then draws the copy.</summary>
    public void CopyScene(Runtime runtime, in CameraState camera)
    {
        // An earlier copy's shaders are unloaded before _raw is replaced, or their handles would
        // be lost.
        ReleaseRawCopy();
        var raw = _raw = new RawFrame
        {
            // The label and particle programs of the passes, loaded again: the copy draws without the passes.
            TextShader = RL.LoadShaderFromMemory(ShaderSource.Version + ShaderSource.ParticleVertex, ShaderSource.Version + ShaderSource.TextFragment),
            ParticleShader = RL.LoadShaderFromMemory(ShaderSource.Version + ShaderSource.ParticleVertex, ShaderSource.Version + ShaderSource.ParticleFragment),
        };
        var world = RenderWorld.Of(runtime);
        var settings = world.Settings;
        float aspect = InputState.ReferenceWidth / InputState.ReferenceHeight;
        raw.View = RenderMath.View(camera);
        raw.Projection = RenderMath.Projection(camera, aspect);
        raw.CameraRight = camera.Right;
        raw.CameraUp = camera.Up;
        raw.Clear = ToColor(settings.FogColor);
        raw.SkyTop = ToColor(settings.SkyTop);
        // With fog on, the gradient ends in the fog's colour, so the lower sky matches the fogged
        // distance.
        raw.SkyBottom = ToColor(settings.Fog ? settings.FogColor : settings.SkyBottom);
        // These two must come first and in this order: the batches, lists, shadow masks and
        // outline tests read below depend on the state they leave.
        PrepareFrame(world, settings, camera, raw.View * raw.Projection);
        SortRenderers(world, camera.Position);

        foreach (var b in _batches.Values)
        {
            if (b.Count == 0) continue;
            // The matrices are copied into new arrays, so later sorting into the batch's own
            // arrays does not alter the snapshot.
            raw.Batches.Add(new RawBatch
            {
                Mesh = _meshes.Get(b.Mesh), Color = b.Material.GetColor(ShaderProperty.Color), OutlineColor = b.Material.GetColor(ShaderProperty.OutlineColor),
                Pattern = b.Material.GetColor(ShaderProperty.Pattern), Trim = b.Material.GetColor(ShaderProperty.TrimColor),
                Outline = b.Material.GetFloat(ShaderProperty.OutlineWidth), Transforms = b.Transforms.AsSpan(0, b.Count).ToArray(),
                Outlined = b.Outlined.AsSpan(0, b.OutlinedCount).ToArray(),
                Shadows = ShadowsReaching(b.Bounds), Instanced = b.Total > 1,
            });
        }
        foreach (var r in _singles) raw.Singles.Add(CopyToon(r, r.SharedMaterial!.Shader == ShaderKind.Unlit));
        foreach (var r in _backdrop) raw.Backdrop.Add(CopyToon(r, false));
        // Starts from the common values and adds the surface point, worked out as in DrawLiquids.
        // RawMesh is a struct, so the fields are filled in before Add stores its copy.
        foreach (var r in _liquids)
        {
            var m = CopyToon(r, false);
            var b = r.Bounds;
            var fillValue = r.GetValue(ShaderProperty.FillAmount);
            m.FillCentre = r.IsVectorValue(ShaderProperty.FillAmount)
                ? r.DrawMatrix.Translation + new Vector3(fillValue.X, fillValue.Y, fillValue.Z)
                : new Vector3(b.Center.X, b.Min.Y + b.Size.Y * Math.Clamp(fillValue.X, 0f, 1f), b.Center.Z);
            m.Surface = r.GetValue(ShaderProperty.SurfaceColor);
            m.WobbleX = r.GetValue(ShaderProperty.WobbleX).X;
            m.WobbleZ = r.GetValue(ShaderProperty.WobbleZ).X;
            raw.Liquids.Add(m);
        }
        var order = _glassOrder.AsSpan(0, _glassCount);
        // Sorted once here, so the replay just walks the list from far to near.
        order.Sort(_farFirst);
        foreach (var (_, r) in order)
        {
            var m = CopyToon(r, false);
            m.Tint = r.GetValue(ShaderProperty.Tint);
            m.Gloss = r.GetValue(ShaderProperty.Glossiness).X;
            raw.Glass.Add(m);
        }
        // The renderers have been turned into plain values, so the shared array lets them go; it
        // must be filled again before glass is next drawn or copied.
        for (int i = 0; i < order.Length; i++) order[i].Renderer = null!;

        var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        foreach (var s in world.Sprites)
        {
            // Hidden sprites are left out of the copy, so the replay has no visibility test.
            if (!s.Visible) continue;
            var rot = s.Billboard ? camera.Rotation : Quaternion.Normalize(flat * s.Transform.Rotation);
            var model = Matrix4x4.CreateScale(s.Size.X, s.Size.Y, 1) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(world.PoseOf(s.Transform).Translation);
            raw.Sprites.Add(new RawSprite { Model = Matrix4x4.Transpose(model), Color = s.Color, Shape = (int)s.Shape, RingInner = 1f - Math.Clamp(s.RingWidth, 0f, 1f) });
        }

        // A font without a usable base size is treated as 32 pixels high, which also keeps the
        // division below from hitting zero.
        float baseSize = Font.Font.BaseSize > 0 ? Font.Font.BaseSize : 32;
        var signs = new char[64];
        foreach (var l in world.Labels)
        {
            var text = l.TextSpan;
            // The labels the layout kept, at their fade, as the label pass draws them.
            if (!l.IsDrawn) continue;
            if (l.DrawSigns)
            {
                // Grows to twice the text when too short, so 80 characters make a buffer of 160
                // that later labels reuse.
                if (signs.Length < text.Length) signs = new char[text.Length * 2];
                text = signs.AsSpan(0, WorldTextLabel.WithSigns(text, signs));
            }
            var pose = world.PoseOf(l.Transform);
            // A billboard takes the camera's axes, another label its own transform's.
            Vector3 right = l.Billboard ? camera.Right : l.Transform.Right, up = l.Billboard ? camera.Up : l.Transform.Up;
            // World units per font pixel: a label 0.36 high with a base size of 72 gives 0.005.
            float k = l.Height / baseSize;
            var size = Font.Measure(text, baseSize);
            var fwd = Vector3.Cross(right, up);
            // The rows are the text's x axis, its y axis, the normal and the position. The y axis
            // is minus up because text is laid out with y pointing down.
            var m = new Matrix4x4(right.X * k, right.Y * k, right.Z * k, 0, -up.X * k, -up.Y * k, -up.Z * k, 0, fwd.X, fwd.Y, fwd.Z, 0, pose.M41, pose.M42, pose.M43, 1);
            // The corner at minus half the measured size centres the text on the label's position.
            // The outline is a fraction of the font size: 0.05 at 72 pixels makes 3.6 pixels. The
            // fade scales both alphas.
            var label = new RawLabel
            {
                Utf8 = Encoding.UTF8.GetBytes(text.ToString() + "\0"), Text = Matrix4x4.Transpose(m), Corner = new Vector2(-size.X * 0.5f, -size.Y * 0.5f),
                Size = baseSize, OutlinePx = l.Outline * baseSize, Color = ToColor(l.Color with { W = l.Color.W * l.Fade }), OutlineColor = ToColor(l.OutlineColor with { W = l.OutlineColor.W * l.Fade }),
            };
            // Shifts the outline off the text's plane by 2 % of the label's height, 0.01 for a
            // height of 0.5, so the two do not compete at equal depth. Text already holds its own
            // copy of the matrix and stays put.
            var back = Vector3.Normalize(fwd) * (l.Height * 0.02f);
            m.M41 += back.X; m.M42 += back.Y; m.M43 += back.Z;
            label.Outline = Matrix4x4.Transpose(m);
            if (l.Outline <= 0) label.OutlinePx = 0;
            raw.Labels.Add(label);
        }

        // The vertices of the active effects are joined into one array, in effect order, so the
        // replay needs a single loop.
        var particles = new List<ParticleVertex>();
        foreach (var e in ParticleEffect.ActiveEffects(runtime)) particles.AddRange(e.Vertices.ToArray());
        raw.Particles = particles.ToArray();
    }

    /// <summary>
    /// Resolves a renderer into plain values. The outline becomes 0 when its shell would lie wholly
    /// in full fog, so the replay needs no more than a test for a positive width. For an unlit mesh
    /// the replay uses just the mesh, model and colour.
    /// </summary>
    private RawMesh CopyToon(Renderer r, bool unlit) => new()
    {
        Mesh = _meshes.Get(r.Mesh!), Model = Matrix4x4.Transpose(r.DrawMatrix), Unlit = unlit,
        Color = r.GetValue(ShaderProperty.Color), OutlineColor = r.GetValue(ShaderProperty.OutlineColor),
        Pattern = r.GetValue(ShaderProperty.Pattern), Trim = r.GetValue(ShaderProperty.TrimColor),
        Outline = OutlineShows(_eye, r.Mesh!.Bounds.Transformed(r.DrawMatrix), r.GetValue(ShaderProperty.OutlineWidth).X) ? r.GetValue(ShaderProperty.OutlineWidth).X : 0f,
        Shadows = ShadowsReaching(r.Mesh!.Bounds.Transformed(r.DrawMatrix)),
    };

    /// <summary>Draws the copy <see cref="CopyScene"/> made into the scene texture with raylib calls alone; false when there is none.</summary>
    public bool DrawRawCopy()
    {
        // Passes run opaque, liquids, sprites, labels, glass, particles; those that blend come
        // after the opaque geometry has written its depth.
        var raw = _raw;
        if (raw == null) return false;
        // Uniforms belong to one program, so the frame's values are loaded into all five.
        _toon.SetFrame(_frame);
        _toonInstanced.SetFrame(_frame);
        _glass.SetFrame(_frame);
        _liquid.SetFrame(_frame);
        _unlit.SetFrame(_frame);
        AllShadowsSet();

        RL.BeginTextureMode(_target);
        RL.ClearBackground(raw.Clear);
        // Painted in 2D before the 3D mode begins, so it lies behind everything drawn later.
        RL.DrawRectangleGradientV(0, 0, _target.Texture.Width, _target.Texture.Height, raw.SkyTop, raw.SkyBottom);
        // This camera is a placeholder to enter 3D mode; the next two calls replace the matrices
        // it sets up.
        RL.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, Raylib_cs.CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(raw.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(raw.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        foreach (var b in raw.Batches)
            for (int pass = 0; pass < (b.Outline > 0 ? 2 : 1); pass++)
            {
                var transforms = pass == 1 ? b.Outlined : b.Transforms;
                // Reached when no instance's outline can show; leaving before the cull face
                // changes means nothing has to be restored.
                if (transforms.Length == 0) break;
                if (pass == 1) Rlgl.SetCullFace(RlCullFront);
                // The two toon programs keep separate uniforms, so the values below go to
                // whichever one draws this batch.
                var p = b.Instanced ? _toonInstanced : _toon;
                UseShadows(p, b.Shadows);
                p.Set(p.Color, b.Color); p.Set(p.OutlineColor, b.OutlineColor); p.Set(p.OutlineWidth, pass == 1 ? b.Outline : 0f);
                p.Set(p.Pattern, b.Pattern); p.Set(p.TrimColor, b.Trim);
                if (!b.Instanced) RL.DrawMesh(b.Mesh, p.Material, transforms[0]);
                else fixed (Matrix4x4* t = transforms) RL.DrawMeshInstanced(b.Mesh, p.Material, t, transforms.Length);
                if (pass == 1) Rlgl.SetCullFace(RlCullBack);
            }
        foreach (var s in raw.Singles)
        {
            if (s.Unlit)
            {
                // Shape must be reset because the sprites of an earlier replay leave theirs in
                // this program.
                _unlit.Set(_unlit.Color, s.Color); _unlit.Set(_unlit.Shape, 0); _unlit.Set(_unlit.OutlineWidth, 0f);
                RL.DrawMesh(s.Mesh, _unlit.Material, s.Model);
                continue;
            }
            RawToon(s, 0f);
            RL.DrawMesh(s.Mesh, _toon.Material, s.Model);
            if (s.Outline > 0)
            {
                Rlgl.SetCullFace(RlCullFront);
                // Only the width differs from the body just drawn; RawToon's other values are
                // still loaded.
                _toon.Set(_toon.OutlineWidth, s.Outline);
                RL.DrawMesh(s.Mesh, _toon.Material, s.Model);
                Rlgl.SetCullFace(RlCullBack);
            }
        }
        foreach (var s in raw.Backdrop)
        {
            RawToon(s, 0f);
            RL.DrawMesh(s.Mesh, _toon.Material, s.Model);
        }

        if (raw.Liquids.Count > 0)
        {
            // As in DrawLiquids, both faces are drawn.
            Rlgl.DisableBackfaceCulling();
            foreach (var s in raw.Liquids)
            {
                _liquid.Set(_liquid.Color, s.Color); _liquid.Set(_liquid.SurfaceColor, s.Surface);
                _liquid.Set(_liquid.WobbleX, s.WobbleX); _liquid.Set(_liquid.WobbleZ, s.WobbleZ);
                _liquid.Set(_liquid.FillCentre, s.FillCentre); _liquid.Set(_liquid.OutlineWidth, 0f);
                RL.DrawMesh(s.Mesh, _liquid.Material, s.Model);
            }
            Rlgl.EnableBackfaceCulling();
        }

        if (raw.Sprites.Count > 0)
        {
            var quad = _meshes.Get(MeshFactory.Quad);
            // Sent out before the state changes, so batched geometry keeps the state it was queued
            // under.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            RL.BeginBlendMode(BlendMode.Alpha);
            foreach (var s in raw.Sprites)
            {
                _unlit.Set(_unlit.Color, s.Color); _unlit.Set(_unlit.Shape, s.Shape);
                _unlit.Set(_unlit.RingInner, s.RingInner); _unlit.Set(_unlit.OutlineWidth, 0f);
                RL.DrawMesh(quad, _unlit.Material, s.Model);
            }
            RL.EndBlendMode();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }

        if (raw.Labels.Count > 0)
        {
            // Depth writes stay on for labels, unlike sprites, glass and particles.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            // If the shader did not load, the text is drawn with raylib's default one.
            bool cutout = RL.IsShaderValid(raw.TextShader);
            if (cutout) RL.BeginShaderMode(raw.TextShader);
            var font = Font.Font;
            foreach (var l in raw.Labels)
                fixed (byte* text = l.Utf8)
                {
                    float spacing = RaylibFont.Spacing(l.Size);
                    // DrawTextEx lays glyphs out in the plane in font pixels; the pushed matrix
                    // carries them to the label's place and size, and popping it keeps it from the
                    // next label.
                    Rlgl.PushMatrix();
                    Rlgl.MultMatrixf(l.Text);
                    RL.DrawTextEx(font, (sbyte*)text, l.Corner, l.Size, spacing, l.Color);
                    Rlgl.PopMatrix();
                    // Skips outlines too thin or fully transparent to show; the text's matrix is
                    // already popped here.
                    if (l.OutlinePx <= 0.01f || l.OutlineColor.A == 0) continue;
                    Rlgl.PushMatrix();
                    Rlgl.MultMatrixf(l.Outline);
                    for (int i = 0; i < 8; i++)
                    {
                        // Eight directions 45 degrees apart: i = 0 shifts by (1, 0), i = 2 by (0,
                        // 1), each times the outline's width in pixels.
                        var (sin, cos) = MathF.SinCos(i * MathF.PI / 4);
                        RL.DrawTextEx(font, (sbyte*)text, l.Corner + new Vector2(cos, sin) * l.OutlinePx, l.Size, spacing, l.OutlineColor);
                    }
                    Rlgl.PopMatrix();
                }
            // The queued glyphs have to be drawn while the text shader is still active.
            Rlgl.DrawRenderBatchActive();
            if (cutout) RL.EndShaderMode();
            Rlgl.EnableBackfaceCulling();
        }

        if (raw.Glass.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            // Same steps as DrawGlass: far wall, optional outline, near wall, without depth writes
            // except while the outline lays down the near wall's depth.
            Rlgl.DisableDepthMask();
            RL.BeginBlendMode(BlendMode.Alpha);
            foreach (var s in raw.Glass)
            {
                _glass.Set(_glass.Color, s.Color); _glass.Set(_glass.Tint, s.Tint);
                _glass.Set(_glass.Glossiness, s.Gloss); _glass.Set(_glass.OutlineColor, s.OutlineColor);
                _glass.Set(_glass.OutlineWidth, 0f);
                // Front faces are culled, leaving the far wall to be blended first.
                Rlgl.SetCullFace(RlCullFront);
                RL.DrawMesh(s.Mesh, _glass.Material, s.Model);
                if (s.Outline > 0f)
                {
                    // The outline: the near wall's depth without colour, then the grown shell's far side.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.EnableDepthMask();
                    Rlgl.SetCullFace(RlCullBack);
                    RL.DrawMesh(s.Mesh, _glass.Material, s.Model);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.ColorMask(true, true, true, true);
                    Rlgl.DisableDepthMask();
                    Rlgl.SetCullFace(RlCullFront);
                    // Grown for the shell alone; the width returns to 0 so the near wall drawn
                    // next keeps its true size.
                    _glass.Set(_glass.OutlineWidth, s.Outline);
                    RL.DrawMesh(s.Mesh, _glass.Material, s.Model);
                    _glass.Set(_glass.OutlineWidth, 0f);
                }
                Rlgl.SetCullFace(RlCullBack);
                RL.DrawMesh(s.Mesh, _glass.Material, s.Model);
            }
            RL.EndBlendMode();
            Rlgl.EnableDepthMask();
        }

        if (raw.Particles.Length > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            RL.BeginBlendMode(BlendMode.Alpha);
            bool shaded = RL.IsShaderValid(raw.ParticleShader);
            if (shaded) RL.BeginShaderMode(raw.ParticleShader);
            // The camera axes stored by CopyScene, so the quads face the view of the copied frame.
            var right = raw.CameraRight;
            var up = raw.CameraUp;
            foreach (ref readonly var p in raw.Particles.AsSpan())
            {
                // Size is the full edge length, so half of it goes to either side of the centre.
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
            // Flushed before the shader, blending and depth mask are undone, as the quads are
            // still queued.
            Rlgl.DrawRenderBatchActive();
            if (shaded) RL.EndShaderMode();
            RL.EndBlendMode();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }

        // Sends out what is left while the 3D matrices hold, then leaves culling in its usual
        // state for later drawing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(RlCullBack);
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
        RL.EndTextureMode();
        return true;
    }

    /// <summary>Fills the scene texture with one colour, so a picture read back afterwards is one drawn since.</summary>
    public void WipeScene()
    {
        RL.BeginTextureMode(_target);
        RL.ClearBackground(new Color(255, 0, 255, 255));
        RL.EndTextureMode();
    }

    /// <summary>The scene texture's pixels as they are now, read back into native memory (give it back with <see cref="ReleaseScene"/>).</summary>
    public Image ReadScene() => RL.LoadImageFromTexture(_target.Texture);

    /// <summary>True when two read-back pictures hold the same pixels.</summary>
    public static bool SamePixels(Image a, Image b)
    {
        // Checked first because the byte count is taken from a alone; b's buffer is read to that
        // length, which needs an equal size and format.
        if (a.Width != b.Width || a.Height != b.Height || a.Format != b.Format) return false;
        // For example, 2 by 2 pixels at 4 bytes each compare 16 bytes.
        int bytes = RL.GetPixelDataSize(a.Width, a.Height, a.Format);
        return new ReadOnlySpan<byte>(a.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(b.Data, bytes));
    }

    /// <summary>Frees a picture <see cref="ReadScene"/> gave.</summary>
    public static void ReleaseScene(Image image) => RL.UnloadImage(image);

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>Drops the copy and the programs it loaded.</summary>
    public void ReleaseRawCopy()
    {
        // Does nothing without a copy, so it can be called repeatedly. The meshes are left alone,
        // as _meshes owns them.
        if (_raw == null) return;
        if (RL.IsShaderValid(_raw.TextShader)) RL.UnloadShader(_raw.TextShader);
        if (RL.IsShaderValid(_raw.ParticleShader)) RL.UnloadShader(_raw.ParticleShader);
        _raw = null;
    }

    /// <summary>
    /// Loads a copied mesh's shadows and toon values, doing the work of UseShadows and
    /// SetToonValues without reading a renderer or material.
    /// </summary>
    private void RawToon(in RawMesh s, float outline)
    {
        UseShadows(_toon, s.Shadows);
        _toon.Set(_toon.Color, s.Color); _toon.Set(_toon.OutlineColor, s.OutlineColor); _toon.Set(_toon.OutlineWidth, outline);
        _toon.Set(_toon.Pattern, s.Pattern); _toon.Set(_toon.TrimColor, s.Trim);
    }
}
