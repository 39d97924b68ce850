/*
 * Draws a small scene through the real host, saves a screenshot and counts the distinct colours in
 * it, so that a blank or broken picture fails. The test hands itself to a child process, which
 * builds the scene, runs ten frames and writes the file. Png then unpacks that file by itself,
 * chunk by chunk and row by row, and returns its size and colour count. The host must run before
 * the screenshot is taken, and it is disposed before the file is read.
 */
using System.IO.Compression;
using System.Numerics;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Tests.Shared;

namespace Shardfall.Engine.Tests.Rendering;

/// <summary>The real raylib backend in a real window (under Xvfb on CI). Skipped, with the reason, where no display opens.</summary>
public class WindowSmokeTests
{
    [SkippableFact]
    public void TheDemoSceneDrawsAPictureWithManyColoursIntoTheScreenshot()
    {
        Skip.IfNot(Display.IsAvailable(out var reason), reason + " Run the tests under xvfb-run to include the window.");
        // The window is native code: a crash there ends one child process, not the test run.
        if (ChildProcessTest.Delegate(this)) return;
        // The process id keeps runs going on at the same time from writing to one another's file.
        string path = Path.Combine(Path.GetTempPath(), $"shardfall-smoke-{Environment.ProcessId}", "shot.png");
        using (var host = new GameHost(seed: 1, width: 540, height: 960, audio: false))
        {
            host.Runtime.RethrowExceptions = true;
            BuildScene(host.Runtime);
            host.TargetFps = 0;
            host.Run(10);
            Assert.True(host.LastDrawCalls > 10, $"only {host.LastDrawCalls} draw calls");
            host.TakeScreenshot(path);
        }
        var (w, h, colours) = Png.DistinctColours(path);
        Assert.Equal((540, 960), (w, h));
        // The bound is loose on purpose: a cleared screen has one colour, while lit and fogged
        // shapes give many shades, whose exact number may vary with the driver.
        Assert.True(colours > 50, $"the screenshot has only {colours} distinct colours: blank or broken drawing");
    }

    /// <summary>
    /// Something to look at: a camera over a toon ground, rows of lit shapes in many colours casting shadows,
    /// fog, a number standing in the world and a UI title.
    /// </summary>
    private static void BuildScene(Runtime runtime)
    {
        // Objects are created without naming a runtime, so this one must be current before the
        // first GameObject below.
        runtime.MakeCurrent();
        var fog = RenderWorld.Of(runtime).Settings;
        (fog.Fog, fog.FogStart, fog.FogEnd) = (true, 15f, 50f);

        var view = new GameObject("Camera").AddComponent<VirtualCamera>();
        view.GameObject.AddComponent<CameraBrain>();
        var target = new GameObject("Camera Target").Transform;
        target.Position = new Vector3(0, 1f, 6f);
        // One target serves for both aim and position; the offset then sets the view above and
        // behind it.
        view.LookAt = view.Follow = target;
        view.FollowOffset = new Vector3(0, 6.5f, -9f);

        Shape("Ground", MeshFactory.Box(14, 0.4f, 80), new Vector4(0.55f, 0.78f, 0.45f, 1), new Vector3(0, -0.2f, 25));
        Mesh[] meshes = [MeshFactory.Box(1, 1, 1), MeshFactory.Sphere(0.6f), MeshFactory.Cylinder(0.45f, 1.2f), MeshFactory.Capsule(0.35f, 1.4f)];
        for (int i = 0; i < 16; i++)
        {
            float hue = i / 16f;
            // Three cosines a third of a turn apart walk round the colour wheel and stay within 0
            // to 1. Shape 0 gets (1, 0.25, 0.25), a red.
            var colour = new Vector4(0.5f + 0.5f * MathF.Cos(MathF.Tau * hue), 0.5f + 0.5f * MathF.Cos(MathF.Tau * (hue - 1 / 3f)),
                0.5f + 0.5f * MathF.Cos(MathF.Tau * (hue - 2 / 3f)), 1);
            // Four columns centred on x = 0, at -3.3, -1.1, 1.1 and 3.3. The whole-number division
            // i / 4 gives the row, so z runs 2, 4.5, 7, 9.5; shape 5 stands at (-1.1, 0.7, 4.5).
            Shape($"Shape {i}", meshes[i % 4], colour, new Vector3((i % 4 - 1.5f) * 2.2f, 0.7f, 2 + (i / 4) * 2.5f)).CastShadow = true;
        }

        var sign = new GameObject("Sign").AddComponent<WorldTextLabel>();
        sign.Transform.Position = new Vector3(0, 2.5f, 8f);
        sign.SetNumber(-25);
        sign.Color = new Vector4(1f, 0.95f, 0.3f, 1f);

        var title = UiFactory.Add<TextLabel>(UiFactory.Canvas("UI").Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(480, 80));
        title.Text = "SMOKE";
        title.FontSize = 64;
        title.OutlineWidth = 4;
    }

    private static Renderer Shape(string name, Mesh mesh, Vector4 colour, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<Renderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(ShaderKind.Toon) { Color = colour };
        return r;
    }

    /// <summary>Just enough PNG reading for 8-bit RGB / RGBA images, which is what the host writes.</summary>
    private static class Png
    {
        public static (int Width, int Height, int Colours) DistinctColours(string path)
        {
            var bytes = File.ReadAllBytes(path);
            // The first chunk starts after the 8-byte PNG signature, which is skipped unchecked.
            int pos = 8, width = 0, height = 0, channels = 0;
            var idat = new MemoryStream();
            while (pos < bytes.Length)
            {
                // A chunk is a 4-byte big-endian length, a 4-byte type, the data and a 4-byte
                // checksum; the length counts the data alone.
                int len = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
                string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
                var data = bytes.AsSpan(pos + 8, len);
                if (type == "IHDR")
                {
                    width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data);
                    height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    Assert.Equal(8, data[8]);
                    // Byte 9 is the colour type: 2 is RGB and 6 is RGBA. Others, such as palette
                    // images, throw rather than give a wrong count.
                    channels = data[9] switch { 2 => 3, 6 => 4, var c => throw new InvalidDataException($"PNG colour type {c}") };
                }
                else if (type == "IDAT") idat.Write(data);
                // Twelve bytes frame the data: length, type and checksum. The checksum is passed
                // over, not verified.
                pos += 12 + len;
            }
            idat.Position = 0;
            // The IDAT chunks are pieces of a single zlib stream, so they are joined first and
            // unpacked only here.
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var raw = new MemoryStream();
            z.CopyTo(raw);
            var px = raw.ToArray();
            int stride = width * channels;
            // Starts as zeros, which is what the format prescribes for the row above the first
            // one.
            var prev = new byte[stride];
            var cur = new byte[stride];
            var seen = new HashSet<int>();
            for (int y = 0; y < height; y++)
            {
                // Each row is led by one filter byte, hence stride + 1: at 540 RGBA pixels a row
                // takes 2161 bytes.
                int o = y * (stride + 1);
                byte filter = px[o];
                for (int x = 0; x < stride; x++)
                {
                    // a is the same channel one pixel to the left, b the byte above, c the one
                    // above and to the left; left of the edge they count as 0. They must be bytes
                    // already unfiltered, so the rows are decoded in order.
                    int a = x >= channels ? cur[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Filter 4 (Paeth) takes the neighbour nearest to a + b - c, with ties going
                    // to a, then b. For a = 10, b = 20, c = 15 the estimate is 15, so c is taken.
                    int pred = filter switch
                    {
                        0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                        4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                        _ => throw new InvalidDataException($"PNG filter {filter}"),
                    };
                    // The sum wraps at 256, as the format's byte arithmetic requires: 200 + 100
                    // becomes 44.
                    cur[x] = (byte)(px[o + 1 + x] + pred);
                }
                // Alpha is left out of the key, so pixels that differ only in opacity count as one
                // colour.
                for (int x = 0; x < width; x++) seen.Add(cur[x * channels] << 16 | cur[x * channels + 1] << 8 | cur[x * channels + 2]);
                (prev, cur) = (cur, prev);
            }
            return (width, height, seen.Count);
        }
    }
}
