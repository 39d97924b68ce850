/*
 * Draws one fixed picture through the engine or through direct raylib calls and times a frame of
 * each. Every benchmark has its own set-up, which opens the window and builds only that side's
 * state; Cleanup tells the sides apart by whether _host is set. BoxPosition and the count
 * constants are shared, while the UI layout, colours and particle settings are written out on both
 * sides and must be changed together. The raw set-up prepares all it can in advance, so its frame
 * is little more than draw calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Rendering.Particles;
using Shardfall.Engine.Rendering.Raylib;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using RL = Raylib_cs.Raylib;

namespace Shardfall.Bench.Rendering;

/// <summary>
/// One window frame of 2000 lit boxes, 40 UI elements (20 panels, 20 changing numbers) and 200 particles:
/// through the engine (<see cref="GameHost.Step"/>: game frame, scene, letterbox, UI) against the same picture
/// drawn with raylib calls directly. Needs a display: <c>xvfb-run -a -s "-screen 0 1920x1080x24 -noreset" dotnet run -c
/// Release --project bench/Shardfall.Bench -- --filter '*RenderBenchmarks*'</c>. Each benchmark runs in its own
/// process (one window each).
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private const int Boxes = 2000, Particles = 200, Panels = 20, Numbers = 20;
    private GameHost? _host;
    private TextLabel[] _numbers = Array.Empty<TextLabel>();
    private int _frame;

    // raw raylib state
    private Raylib_cs.Mesh _cube;
    private LitProgram? _program;
    private string[] _texts = Array.Empty<string>();
    private RenderTexture2D _target;
    private Matrix4x4[] _transforms = Array.Empty<Matrix4x4>();
    private Vector3[] _particlePositions = Array.Empty<Vector3>();
    private Font _font;

    [GlobalSetup(Target = nameof(Engine))]
    public void SetupEngine()
    {
        if (!Display.IsAvailable(out var why)) throw new InvalidOperationException(why);
        // With vsync off and no frame cap, the measured time is work and not waiting for the
        // display.
        _host = new GameHost(seed: 1, audio: false, vsync: false) { TargetFps = 0 };
        var rt = _host.Runtime;
        var mat = new Shardfall.Engine.Rendering.Material(ShaderKind.Toon) { Color = new Vector4(0.9f, 0.5f, 0.4f, 1) };
        // One mesh and one material serve all the boxes, as the raw side has one cube and one
        // program.
        var mesh = MeshFactory.Box(1, 1, 1);
        for (int i = 0; i < Boxes; i++)
        {
            var go = new GameObject("box");
            go.Transform.Position = BoxPosition(i);
            var r = go.AddComponent<Renderer>();
            r.Mesh = mesh;
            r.SharedMaterial = mat;
        }
        var fx = new GameObject("fx").AddComponent<ParticleEffect>();
        fx.MaxParticles = 256;
        // A lifetime of a million seconds and zero speed keep the same 200 particles alive and
        // still for the whole run, within the limit of 256.
        fx.StartLifetime = new Vector2(1e6f, 1e6f);
        fx.StartSpeed = new Vector2(0, 0);
        fx.ShapeRadius = 8;
        fx.Emit(Particles);
        var canvas = UiFactory.Canvas("ui");
        for (int i = 0; i < Panels; i++)
            UiFactory.Add<Shardfall.Engine.Ui.Image>(canvas.Transform, "panel", new Vector2(0, 0), new Vector2(40 + (i % 5) * 110, 100 + (i / 5) * 60), new Vector2(100, 50)).CornerRadius = 10;
        _numbers = new TextLabel[Numbers];
        for (int i = 0; i < Numbers; i++)
        {
            // Four columns by five rows, measured down from the top edge: label 6 is in column 2,
            // row 1, at (300, -110). The raw side draws it from (300, 110), as raylib's y grows
            // downwards.
            _numbers[i] = UiFactory.Add<TextLabel>(canvas.Transform, "n", new Vector2(0, 1), new Vector2(60 + (i % 4) * 120, -60 - (i / 4) * 50), new Vector2(110, 40));
            _numbers[i].FontSize = 30;
            _numbers[i].OutlineWidth = 2;
        }
        // No virtual camera: both sides draw from the default view (0, 5, -10) looking along +z.
        _host.Run(30);
    }

    /// <summary>
    /// Each step in z holds two layers of 40 boxes, at heights 0 and 1.2. Box 125 is column 5 of
    /// the upper layer in the second step: (-22.5, 1.2, 1.5).
    /// </summary>
    private static Vector3 BoxPosition(int i) => new((i % 40) * 1.5f - 30, (i / 40 % 2) * 1.2f, (i / 80) * 1.5f);

    [Benchmark(Baseline = true)]
    public void Engine()
    {
        _frame++;
        // Each label gets a new value every frame, so its text work cannot be skipped as
        // unchanged.
        for (int i = 0; i < _numbers.Length; i++) _numbers[i].SetNumber(_frame + i);
        _host!.Step();
    }

    [GlobalSetup(Target = nameof(RawRaylib))]
    public void SetupRaw()
    {
        if (!Display.IsAvailable(out var why)) throw new InvalidOperationException(why);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Config flags count only if set before InitWindow, and the shader, mesh, texture and font
        // loads below need the graphics context that InitWindow creates.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(540, 960, "raw");
        RL.SetTargetFPS(0);
        _program = new LitProgram(ShaderSource.LitVertex, ShaderSource.ToonFragment, instanced: true);
        // Texts are made in advance so that the raw frame allocates no strings. The length must
        // stay a power of two, because RawRaylib wraps its index with & 1023.
        _texts = new string[1024];
        for (int i = 0; i < _texts.Length; i++) _texts[i] = i.ToString();
        _cube = RL.GenMeshCube(1, 1, 1);
        _target = RL.LoadRenderTexture(540, 960);
        _transforms = new Matrix4x4[Boxes];
        // System.Numerics keeps the translation in the last row and raylib in the last column,
        // hence the transpose here and for the view and projection matrices.
        for (int i = 0; i < Boxes; i++) _transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(BoxPosition(i)));
        // The fixed seed gives the same particle positions in every run: x and z within 8 of the
        // origin, y from 0 to 4.
        var rnd = new Random(1);
        _particlePositions = new Vector3[Particles];
        for (int i = 0; i < Particles; i++) _particlePositions[i] = new Vector3(rnd.NextSingle() * 16 - 8, rnd.NextSingle() * 4, rnd.NextSingle() * 16 - 8);
        _font = RL.LoadFontEx(RaylibFont.Find()!, 72, null, 0);
        var cam = Shardfall.Engine.Cameras.CameraState.Default;
        var vp = RenderMath.View(cam) * RenderMath.Projection(cam, 540f / 960f);
        var uniforms = new FrameUniforms
        {
            ViewProjRl = Matrix4x4.Transpose(vp), ViewPos = cam.Position, LightDir = Vector3.Normalize(new Vector3(-0.4f, -1, 0.55f)),
            LightColor = Vector3.One, Ambient = new Vector3(0.5f), FogColor = Vector3.One, FogStart = 25, FogEnd = 90, FogOn = 1,
        };
        // Camera, light, fog and colour never change, so they are uploaded once; only the outline
        // width is set again during a frame.
        _program.SetFrame(uniforms);
        _program.Set(_program.Color, new Vector4(0.9f, 0.5f, 0.4f, 1));
    }

    [Benchmark]
    public void RawRaylib()
    {
        _frame++;
        var cam = Shardfall.Engine.Cameras.CameraState.Default;
        RL.BeginTextureMode(_target);
        RL.ClearBackground(Color.SkyBlue);
        RL.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        // BeginMode3D loads matrices from its own camera argument, so these replacements must
        // follow it. They give the particle quads the same view and projection as the boxes.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(RenderMath.Projection(cam, 540f / 960f)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(RenderMath.View(cam)));
        // The same picture as the engine's: the boxes, then their outline hull (front faces culled).
        _program!.Set(_program.OutlineWidth, 0f);
        RL.DrawMeshInstanced(_cube, _program.Material, _transforms, Boxes);
        _program.Set(_program.OutlineWidth, 0.025f);
        // 0 culls front faces, leaving the enlarged hull visible only round the edges of the
        // boxes; 1 below restores back-face culling for whatever is drawn next.
        Rlgl.SetCullFace(0);
        RL.DrawMeshInstanced(_cube, _program.Material, _transforms, Boxes);
        Rlgl.SetCullFace(1);
        // Particles still test against the depth of the boxes but write none, so they do not hide
        // one another.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < Particles; i++)
        {
            var p = _particlePositions[i];
            // Flushes the batch first if four more vertices would not fit. The quads lie flat in
            // the xy plane, which faces the default view along z.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 200);
            Rlgl.Vertex3f(p.X - 0.1f, p.Y + 0.1f, p.Z); Rlgl.Vertex3f(p.X - 0.1f, p.Y - 0.1f, p.Z);
            Rlgl.Vertex3f(p.X + 0.1f, p.Y - 0.1f, p.Z); Rlgl.Vertex3f(p.X + 0.1f, p.Y + 0.1f, p.Z);
            Rlgl.End();
        }
        // rlgl only queues the quads, so they must be flushed while depth writes are still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        RL.EndMode3D();
        RL.EndTextureMode();
        RL.BeginDrawing();
        // Render textures are stored bottom row first; the negative source height turns the
        // picture upright.
        RL.DrawTexturePro(_target.Texture, new Rectangle(0, 0, 540, -960), new Rectangle(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight()), Vector2.Zero, 0, Color.White);
        for (int i = 0; i < Panels; i++) RL.DrawRectangleRounded(new Rectangle(40 + (i % 5) * 110, 800 - (i / 5) * 60, 100, 50), 0.4f, 8, Color.White);
        for (int i = 0; i < Numbers; i++)
        {
            string text = _texts[(_frame + i) & 1023];
            // Makes the outline by hand: eight black copies at offsets of 0 to 2 pixels, then the
            // white one last, at (2, 2), on top.
            for (int k = 0; k < 9; k++)
                RL.DrawTextEx(_font, text, new Vector2(60 + (i % 4) * 120 + k % 3, 60 + (i / 4) * 50 + k / 3), 30, 0.6f, k == 8 ? Color.White : Color.Black);
        }
        RL.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // A null host means the raw side ran, or a set-up failed early; the IsWindowReady test
        // covers a failure before any window was opened.
        if (_host != null) { _host.Dispose(); _host = null; }
        else if (RL.IsWindowReady()) RL.CloseWindow();
    }
}
