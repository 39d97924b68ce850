/*
 * Takes three pictures of carried items, each in its own freshly built scene. The test hands Shoot
 * a callback; Shoot opens a window host, lays out the ground and camera, and runs the callback to
 * place items and the camera target. The callback returns the camera's offset from that target and
 * how many seconds to let the scene play before the picture. Show and Sounds create objects in the
 * current runtime, so they are called from inside the callbacks, once Shoot has made its host
 * current.
 */
using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Ladder;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Game.Fragile;
using Shardfall.Tests.Shared;

using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Fragile;

/// <summary>
/// Photographs the carried items in a real window: every tier of the shipped ladder side by side, a cracked
/// item leaking, and a break with its shards in the air. Only when asked:
/// <c>SHARDFALL_SCREENS=docs/screens xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet test tests/Shardfall.Play.Tests --filter FragileScreenShots</c>.
/// </summary>
public class FragileScreenShots
{
    [SkippableFact]
    public void TheItemsOfEveryTierACrackAndABreakArePhotographed()
    {
        string? folder = Environment.GetEnvironmentVariable("SHARDFALL_SCREENS");
        Skip.If(string.IsNullOrEmpty(folder), "set SHARDFALL_SCREENS to the folder the pictures go to");
        Skip.IfNot(Display.IsAvailable(out var reason), reason);
        // The window is native code: a crash there ends one child process, not the test run.
        if (ChildProcessTest.Delegate(this)) return;
        folder = ScreensFolder.Resolve(folder!);
        Directory.CreateDirectory(folder);
        var ladder = LadderLoader.Load(ContentPaths.Find());

        Shoot(Path.Combine(folder, "fragile-tiers.png"), (host, target) =>
        {
            var sounds = Sounds();
            for (int i = 0; i < ladder.Tiers.Count; i++)
            {
                // Two columns, with rows that come nearer the camera as the tier rises: tier 0
                // stands at x -1.1, z 4.8, tier 1 at x 1.1 in the same row, and tier 5 at x 1.1, z
                // 0, since i / 2 is integer division.
                var at = new Vector3((i % 2 - 0.5f) * 2.2f, 0.62f, (2 - i / 2) * 2.4f);
                Show(ladder.Tiers[i].Item, at, sounds, yaw: -25f);
            }
            target.Position = new Vector3(0f, 0.6f, 2.2f);
            return (new Vector3(0f, 6.5f, -5.5f), 2.0);
        });

        Shoot(Path.Combine(folder, "fragile-cracked.png"), (host, target) =>
        {
            var item = Show(ladder.Tiers[1].Item, new Vector3(0f, 0.5f, 0f), Sounds(), yaw: 160f);
            host.Step();
            // The damage is the gap between current health and the threshold, which brings the
            // item down to CrackThreshold rather than to zero, so it leaks but stays whole.
            item.DecrementHealth(item.Current_Health - item.CrackThreshold);
            target.Position = new Vector3(0f, 0.5f, 0f);
            return (new Vector3(1.2f, 2.6f, -3.4f), 0.6);
        });

        Shoot(Path.Combine(folder, "fragile-break.png"), (host, target) =>
        {
            var item = Show(ladder.Tiers[3].Item, new Vector3(0f, 0.5f, 0f), Sounds(), yaw: -20f);
            host.Step();
            // Damage equal to all the remaining health breaks the item. The wait returned below is
            // only 0.22 seconds, so the shards are still in flight when the picture is taken.
            item.DecrementHealth(item.Current_Health);
            target.Position = new Vector3(0f, 0.8f, 0f);
            return (new Vector3(0.8f, 2.8f, -4.2f), 0.22);
        });
    }

    private static FragileSetup.ItemSounds Sounds() => new(new GameObject("Feedback"), new GameObject("Punch").Transform);

    private static FragileItem Show(LadderItem look, Vector3 at, FragileSetup.ItemSounds sounds, float yaw)
    {
        var holder = new GameObject(look.Name + " Holder");
        holder.Transform.Position = at;
        holder.Transform.Rotation = MathEx.FromEuler(0f, yaw, 0f);
        int layer = FragileSetup.EnsureFractureLayer(Runtime.Current);
        // The seed depends only on the name's length, so an item is built from the same seed on
        // every run; a five-letter name gives 35, and names of equal length share a seed.
        var item = FragileSetup.BuildItem(holder.Transform, look, layer, sounds, seed: look.Name.Length * 7);
        // Switched off before the item is activated, so this collider takes no part in the physics
        // while the item poses.
        item.GetComponent<CapsuleCollider>()!.Enabled = false;
        item.GameObject.SetActive(true);
        return item;
    }

    /// <summary>
    /// Builds the scene, lets it play for the time the callback asks, and saves the picture to
    /// path. The host lives only for this call, so nothing placed for one picture shows in the
    /// next.
    /// </summary>
    private static void Shoot(string path, Func<GameHost, Transform, (Vector3 Offset, double Seconds)> build)
    {
        using var host = new GameHost(seed: 1, width: 540, height: 960, audio: false);
        var runtime = host.Runtime;
        runtime.MakeCurrent();
        runtime.RethrowExceptions = true;
        PreferenceStore.OpenInMemory(runtime);
        var settings = RenderWorld.Of(runtime).Settings;
        settings.SkyTop = new Vector4(0.98f, 0.62f, 0.45f, 1f);
        settings.SkyBottom = new Vector4(1f, 0.9f, 0.7f, 1f);

        var ground = new GameObject("Ground") { Layer = Layers.Ground };
        ground.Transform.Position = new Vector3(0f, -0.25f, 3f);
        var look = ground.AddComponent<Renderer>();
        look.Mesh = MeshFactory.Box(14f, 0.5f, 20f);
        look.SharedMaterial = new Material(ShaderKind.Toon) { Color = new Vector4(0.55f, 0.78f, 0.5f, 1f) };
        look.SharedMaterial.SetFloat(ShaderProperty.OutlineWidth, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(14f, 0.5f, 20f);
        for (int i = 0; i < 5; i++)
        {
            var stripe = new GameObject("Stripe");
            // The ground's top is at y 0 and a stripe is 0.01 thick, so its underside rests on the
            // ground and its top shows just above. Stripes 1.3 deep set 2.6 apart leave equal
            // bands of ground between them.
            stripe.Transform.Position = new Vector3(0f, 0.005f, -2f + i * 2.6f);
            var r = stripe.AddComponent<Renderer>();
            r.Mesh = MeshFactory.Box(14f, 0.01f, 1.3f);
            r.SharedMaterial = new Material(ShaderKind.Toon) { Color = new Vector4(0.6f, 0.84f, 0.55f, 1f) };
            r.SharedMaterial.SetFloat(ShaderProperty.OutlineWidth, 0f);
        }

        var cam = new GameObject("Camera");
        cam.AddComponent<CameraBrain>();
        var view = cam.AddComponent<VirtualCamera>();
        var target = new GameObject("Target").Transform;
        view.Follow = target;
        view.LookAt = target;
        view.FieldOfView = 50f;
        // The target must exist before this call, because the callback moves it; the offset is
        // known only afterwards, so any frame stepped inside the callback runs without it.
        var (offset, seconds) = build(host, target);
        view.FollowOffset = offset;
        // Counted from the callback's return, so for the crack and the break the wait starts right
        // after the hit. Unscaled time keeps its length independent of the game's time scale, and
        // the picture falls on the first frame at or past the deadline.
        double until = runtime.Time.UnscaledTimeAsDouble + seconds;
        while (runtime.Time.UnscaledTimeAsDouble < until) host.Step();
        host.TakeScreenshot(path);
        Assert.True(File.Exists(path));
        Support.GameEvents.DestroyEverything(runtime);
    }
}
