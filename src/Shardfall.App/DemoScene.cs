using Shardfall.Engine.Hosting;
using Shardfall.Engine.Scenes;

namespace Shardfall.App;

/// <summary>The scene the App plays until the course exists: a sphere rolling down a slope onto a row of boxes.</summary>
public static class DemoScene
{
    public static void Build(Runtime runtime)
    {
        runtime.MakeCurrent();
        _ = new GameObject("Demo");
    }
}
