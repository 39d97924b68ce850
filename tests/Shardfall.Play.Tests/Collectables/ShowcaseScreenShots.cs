using System.Numerics;
using Shardfall.Content;
using Shardfall.Content.Assembly;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Storage;
using Shardfall.Tests.Shared;

using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.Collectables;

/// <summary>
/// Photographs the showcase segment, every kind of course piece on one stretch of track, from high behind its
/// start, in a real window. Only when asked:
/// <c>SHARDFALL_SCREENS=docs/screens xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet test tests/Shardfall.Play.Tests --filter ShowcaseScreenShots</c>.
/// </summary>
public class ShowcaseScreenShots
{
    public const string Segment = "showcase_pieces";

    [SkippableFact]
    public void TheShowcaseCourseWithEveryPieceIsPhotographed()
    {
        string? folder = Environment.GetEnvironmentVariable("SHARDFALL_SCREENS");
        Skip.If(string.IsNullOrEmpty(folder), "set SHARDFALL_SCREENS to the folder the pictures go to");
        Skip.IfNot(Display.IsAvailable(out var reason), reason);
        // The window is native code: a crash there ends one child process, not the test run.
        if (ChildProcessTest.Delegate(this)) return;
        folder = ScreensFolder.Resolve(folder!);
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "showcase.png");

        using var host = new GameHost(seed: 1, width: 540, height: 960, audio: false);
        var runtime = host.Runtime;
        runtime.MakeCurrent();
        runtime.RethrowExceptions = true;
        PreferenceStore.OpenInMemory(runtime);
        var settings = RenderWorld.Of(runtime).Settings;
        settings.SkyTop = new Vector4(0.45f, 0.66f, 0.98f, 1f);
        settings.SkyBottom = new Vector4(0.86f, 0.93f, 1f, 1f);
        // The whole course is in the picture, so no fog greys its far end.
        settings.Fog = false;

        var course = CourseAssembler.Assemble(ContentLoader.Load(ContentPaths.Find()));
        var track = GameObject.Instantiate(course.Segments[Segment]);
        track.Transform.Position = Vector3.Zero;

        var cam = new GameObject("Camera");
        cam.AddComponent<CameraBrain>();
        var view = cam.AddComponent<VirtualCamera>();
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(0f, 0f, 37f);
        view.Follow = target;
        view.LookAt = target;
        view.FieldOfView = 70f;
        view.FollowOffset = new Vector3(0f, 50f, -30f);

        double until = runtime.Time.UnscaledTimeAsDouble + 1.2;
        while (runtime.Time.UnscaledTimeAsDouble < until) host.Step();
        host.TakeScreenshot(path);
        Assert.True(new FileInfo(path).Length > 10_000, "the showcase looks blank");
        Support.GameEvents.DestroyEverything(runtime);
    }
}
