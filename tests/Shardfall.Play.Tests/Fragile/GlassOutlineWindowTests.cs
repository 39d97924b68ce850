using System.IO.Compression;
using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Ladder;
using Shardfall.Content.Look;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Game.Fragile;
using Shardfall.Tests.Shared;

namespace Shardfall.Game.Tests.Fragile;

/// <summary>
/// A glass item must read at a glance on every world's track: drawn in the real window on a floor of each track
/// colour, the edge of every glass tier (where the picture with the item parts from the picture without it) stands
/// out of the floor beside it, at least 3:1 in luminance, nearly all the way round.
/// </summary>
public class GlassOutlineWindowTests
{
    /// <summary>Share of an item's edge that must stand out of the track.</summary>
    private const float ReadableShare = 0.85f;

    [SkippableFact]
    public void EveryGlassTiersEdgeStandsOutOfEveryTrackColour()
    {
        Skip.IfNot(Display.IsAvailable(out var reason), reason);
        // The window is native code: a crash there ends one child process, not the test run.
        if (ChildProcessTest.Delegate(this)) return;
        string root = ContentPaths.Find();
        var ladder = LadderLoader.Load(root);
        var look = LookLoader.Load(root);
        var tracks = new List<(string Name, Vector4 Colour)>();
        foreach (var env in LookLoader.EnvironmentNames(root)!)
            foreach (var name in new[] { CoursePalette.Track, CoursePalette.TrackAlt })
                if (look.Environment(env).Palette.TryGetValue(name, out var c)) tracks.Add(($"{env} {name}", c));
        string folder = Path.Combine(Path.GetTempPath(), $"shardfall-glass-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);

        using var host = new GameHost(seed: 1, width: 540, height: 960, audio: false);
        var runtime = host.Runtime;
        runtime.MakeCurrent();
        runtime.RethrowExceptions = true;
        PreferenceStore.OpenInMemory(runtime);
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
        var floorLook = floor.AddComponent<Renderer>();
        floorLook.Mesh = MeshFactory.Box(12f, 0.5f, 12f);
        floorLook.SharedMaterial = new Material(ShaderKind.Toon);
        floorLook.SharedMaterial.SetFloat(ShaderProperty.OutlineWidth, 0f);
        var cam = new GameObject("Camera");
        cam.AddComponent<CameraBrain>();
        var view = cam.AddComponent<VirtualCamera>();
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(0f, 0.4f, 0f);
        view.Follow = view.LookAt = target;
        view.FollowOffset = new Vector3(0f, 2.2f, -3.6f);
        view.FieldOfView = 50f;

        var sounds = new FragileSetup.ItemSounds(new GameObject("Feedback"), new GameObject("Punch").Transform);
        int layer = FragileSetup.EnsureFractureLayer(runtime);
        var items = new List<(string Name, GameObject Holder)>();
        foreach (var tier in ladder.Tiers)
        {
            if (tier.Item.Surface != LadderSurface.Glass) continue;
            var holder = new GameObject(tier.Item.Name + " Holder");
            holder.Transform.Position = new Vector3(0f, 0.45f, 0f);
            holder.Transform.Rotation = MathEx.FromEuler(0f, -25f, 0f);
            var item = FragileSetup.BuildItem(holder.Transform, tier.Item, layer, sounds, seed: 3);
            item.GetComponent<Engine.Physics.CapsuleCollider>()!.Enabled = false;
            item.GameObject.SetActive(true);
            // No contact shadow: the picture with the item differs from the one without only by the item.
            var renderers = new List<Renderer>();
            holder.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var r in renderers) r.CastShadow = false;
            holder.SetActive(false);
            items.Add((tier.Item.Name, holder));
        }
        Assert.True(items.Count >= 2, $"the ladder has {items.Count} glass tiers");

        var faults = new List<string>();
        foreach (var (track, colour) in tracks)
        {
            floorLook.SharedMaterial.Color = colour;
            var empty = Shoot(host, Path.Combine(folder, "empty.png"));
            foreach (var (name, holder) in items)
            {
                holder.SetActive(true);
                var shot = Shoot(host, Path.Combine(folder, $"{name} on {track}.png"));
                holder.SetActive(false);
                var (edge, readable) = EdgeContrast(empty, shot);
                Assert.True(edge > 200, $"{name} on {track}: only {edge} edge pixels, the item is not in view");
                if (readable < ReadableShare * edge) faults.Add($"{name} on {track}: {readable * 100 / edge} % of its edge stands out");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults) + "\npictures in " + folder);
        Support.GameEvents.DestroyEverything(runtime);
        Directory.Delete(folder, recursive: true);
    }

    private static Picture Shoot(GameHost host, string path)
    {
        for (int i = 0; i < 3; i++) host.Step();
        host.TakeScreenshot(path);
        return Picture.Read(path);
    }

    /// <summary>
    /// The item is where the two pictures differ, holes filled; its edge, the item's pixels beside one that is not. An edge pixel
    /// stands out when some item pixel within two of it contrasts 3:1 with the floor drawn there without the item.
    /// </summary>
    private static (int Edge, int Readable) EdgeContrast(Picture empty, Picture shot)
    {
        int w = empty.Width, h = empty.Height;
        var differs = new bool[w * h];
        for (int i = 0; i < differs.Length; i++) differs[i] = Distance(empty.Pixels[i], shot.Pixels[i]) > 30;
        // The item is all that the unchanged floor round it does not reach: clear glass over the floor inside the
        // outline may draw nearly as the floor does, and is still the item.
        var item = new bool[w * h];
        Array.Fill(item, true);
        var open = new Stack<int>();
        for (int x = 0; x < w; x++) { open.Push(x); open.Push((h - 1) * w + x); }
        for (int y = 0; y < h; y++) { open.Push(y * w); open.Push(y * w + w - 1); }
        while (open.Count > 0)
        {
            int i = open.Pop();
            if (!item[i] || differs[i]) continue;
            item[i] = false;
            int x = i % w;
            if (x > 0) open.Push(i - 1);
            if (x < w - 1) open.Push(i + 1);
            if (i >= w) open.Push(i - w);
            if (i < w * (h - 1)) open.Push(i + w);
        }
        int edge = 0, readable = 0;
        for (int y = 2; y < h - 2; y++)
            for (int x = 2; x < w - 2; x++)
            {
                int i = y * w + x;
                if (!item[i] || item[i - 1] && item[i + 1] && item[i - w] && item[i + w]) continue;
                edge++;
                float floorLuminance = Luminance(empty.Pixels[i]);
                bool stands = false;
                for (int dy = -2; dy <= 2 && !stands; dy++)
                    for (int dx = -2; dx <= 2 && !stands; dx++)
                    {
                        int j = i + dy * w + dx;
                        stands = item[j] && Contrast(Luminance(shot.Pixels[j]), floorLuminance) >= 3f;
                    }
                if (stands) readable++;
            }
        return (edge, readable);
    }

    private static int Distance(int a, int b) =>
        Math.Abs((a >> 16 & 255) - (b >> 16 & 255)) + Math.Abs((a >> 8 & 255) - (b >> 8 & 255)) + Math.Abs((a & 255) - (b & 255));

    private static float Luminance(int rgb)
    {
        static float Linear(int c) => c / 255f is var s && s <= 0.04045f ? s / 12.92f : MathF.Pow((s + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(rgb >> 16 & 255) + 0.7152f * Linear(rgb >> 8 & 255) + 0.0722f * Linear(rgb & 255);
    }

    private static float Contrast(float a, float b) => (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);

    /// <summary>The pixels of an 8-bit RGB or RGBA PNG as the host writes it, packed 0xRRGGBB, rows from the top.</summary>
    private sealed record Picture(int Width, int Height, int[] Pixels)
    {
        public static Picture Read(string path)
        {
            var bytes = File.ReadAllBytes(path);
            int pos = 8, width = 0, height = 0, channels = 0;
            var idat = new MemoryStream();
            while (pos < bytes.Length)
            {
                int len = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
                string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
                var data = bytes.AsSpan(pos + 8, len);
                if (type == "IHDR")
                {
                    width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data);
                    height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    channels = data[9] switch { 2 => 3, 6 => 4, var c => throw new InvalidDataException($"PNG colour type {c}") };
                }
                else if (type == "IDAT") idat.Write(data);
                pos += 12 + len;
            }
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var raw = new MemoryStream();
            z.CopyTo(raw);
            var px = raw.ToArray();
            int stride = width * channels;
            var prev = new byte[stride];
            var cur = new byte[stride];
            var pixels = new int[width * height];
            for (int y = 0; y < height; y++)
            {
                int o = y * (stride + 1);
                byte filter = px[o];
                for (int x = 0; x < stride; x++)
                {
                    int a = x >= channels ? cur[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    int pred = filter switch
                    {
                        0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                        4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                        _ => throw new InvalidDataException($"PNG filter {filter}"),
                    };
                    cur[x] = (byte)(px[o + 1 + x] + pred);
                }
                for (int x = 0; x < width; x++) pixels[y * width + x] = cur[x * channels] << 16 | cur[x * channels + 1] << 8 | cur[x * channels + 2];
                (prev, cur) = (cur, prev);
            }
            return new Picture(width, height, pixels);
        }
    }
}
