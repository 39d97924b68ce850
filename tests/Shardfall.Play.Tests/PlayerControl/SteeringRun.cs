using System.Numerics;
using System.Text.Json.Nodes;
using Shardfall.Content;
using Shardfall.Content.Scenes;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Flow;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.PlayerControl;

/// <summary>
/// The real game booted headless at a chosen frame rate on a long open course (the shipped content with a
/// catalogue of one plain level: the start, eight flat runs, the finish), so sideways travel is measured with
/// nothing in the way. Input is given live, in seconds, the way a person presses keys and moves the mouse.
/// </summary>
internal sealed class SteeringRun : IDisposable
{
    private static readonly Lazy<string> s_content = new(MakeContent);
    private readonly string _saveDir = Path.Combine(Path.GetTempPath(), "shardfall-steer-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedInput _input = new();
    private readonly GameSession _session;

    public SteeringRun(double frameHz)
    {
        Host = new HeadlessHost(seed: 1, _input, frameTime: 1.0 / frameHz);
        Runtime.RethrowExceptions = true;
        Runtime.Logger.Sink = null;
        _session = GameSession.Start(Runtime, new SessionOptions { SaveDir = _saveDir, ContentDir = s_content.Value, Level = 1 })
                   ?? throw new InvalidOperationException("content");
        Assert.True(Host.RunUntil(() => Player is { } p && p.GameObject.ActiveInHierarchy && p.GameplayState == PlayerGameplayState.GameplayStartIdle
            && UiReady(), (int)(20 * frameHz)), "the start screen never came");
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Player? Player => GameObject.FindFirstObjectByType<Player>(includeInactive: true);
    public Vector3 At => Player!.Transform.Position;
    public Vector3 Velocity => Player!.Rb!.Velocity;
    private long Next => Runtime.Time.FrameCount + 1;

    private static bool UiReady() =>
        Game.Ui.UIManager.HasInstance && Game.Ui.UIManager.Instance.LoadingScreen?.ActiveInHierarchy != true
        && Game.Ui.ScreenFader.HasInstance && Game.Ui.ScreenFader.Instance.CoverAlpha <= 0.001f;

    public void Press(Key k) => _input.KeyDown(Next, k);
    public void Release(Key k) => _input.KeyUp(Next, k);
    public void Down(Vector2 p) => _input.Down(Next, p.X, p.Y);
    public void Move(Vector2 p) => _input.Move(Next, p.X, p.Y);
    public void Up(Vector2 p) => _input.Up(Next, p.X, p.Y);

    /// <summary>
    /// A controller event on the next frame, written as a script line says it after <c>pad</c>
    /// (<c>"button South down"</c>, <c>"axis LeftX 0.8"</c>, <c>"connected 0"</c>) and read by the script parser.
    /// </summary>
    public void Pad(string words) =>
        _input.Add(ScriptedInput.Parse($"0 pad connected 1\n{Next} pad {words}", "pad").Events[^1]);

    /// <summary>The start swipe of a finger, then the finger lifts: the item rolls with the drive off and nothing held.</summary>
    public void StartWithASwipe()
    {
        var p = new Vector2(200, 150);
        Down(p);
        Run(1.0 / 60);
        for (int i = 1; i <= 6; i++) { Move(p + new Vector2(10 * i, 0)); Run(1.0 / 60); }
        Up(p + new Vector2(60, 0));
        Assert.True(RunUntil(() => Player!.GameplayState == PlayerGameplayState.Gameplay, 1), "the swipe did not start the round");
        Assert.True(RunUntil(() => Player!.State == PlayerState.Movement, 3), "the item never landed");
    }

    /// <summary>Runs the game for <paramref name="seconds"/> of real time (whole frames, at least one).</summary>
    public void Run(double seconds) => Host.Run(Math.Max(1, (int)Math.Round(seconds / Host.FrameTime)));

    public bool RunUntil(Func<bool> condition, double seconds) => Host.RunUntil(condition, (int)Math.Ceiling(seconds / Host.FrameTime));

    /// <summary>
    /// Starts the round with Up held (the forward drive, no sideways push), after a tap of Right on the start
    /// screen, and rolls on with Up until the item is <paramref name="z"/> metres down the course, in the middle of
    /// the track and with no sideways speed left.
    /// </summary>
    public void RollToMiddle(float z = 60f)
    {
        Press(Key.Right);
        Assert.True(RunUntil(() => Player!.GameplayState == PlayerGameplayState.Gameplay, 2), "Right did not start the round");
        Release(Key.Right);
        Press(Key.Up);
        Assert.True(RunUntil(() => At.Z > z - 20f, 20), $"the item never rolled on (at {At})");
        // Steer back to the middle with short taps, the way a player lines up.
        for (int i = 0; i < 40 && (MathF.Abs(At.X) > 0.3f || MathF.Abs(Velocity.X) > 0.2f); i++)
        {
            if (MathF.Abs(At.X) > 0.3f)
            {
                var k = At.X > 0 ? Key.Left : Key.Right;
                Press(k);
                Run(0.05);
                Release(k);
            }
            Run(0.2);
        }
        Assert.True(RunUntil(() => At.Z > z, 20), $"the item never reached {z} m (at {At})");
        Assert.InRange(At.X, -0.5f, 0.5f);
    }

    public void Dispose()
    {
        _session.Close();
        Host.Dispose();
        try { Directory.Delete(_saveDir, true); } catch (IOException) { }
        Assert.Empty(GameEvents.Subscribed());
    }

    // The shipped content with one plain level, so nothing but the walls stands in the way.
    private static string MakeContent()
    {
        string source = ContentPaths.Find();
        string dir = Path.Combine(Path.GetTempPath(), "shardfall-steer-content-" + Environment.ProcessId);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(dir, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var levels = JsonNode.Parse(File.ReadAllText(Path.Combine(source, "levels.json")))!;
        var tracks = new JsonArray { "start_flat" };
        for (int i = 0; i < 8; i++) tracks.Add("flat_run");
        tracks.Add("finish");
        var plain = new JsonObject { ["type"] = "Regular", ["tracks"] = tracks };
        levels["levels"] = new JsonArray { plain.DeepClone(), plain };
        File.WriteAllText(Path.Combine(dir, "levels.json"), levels.ToJsonString());
        return dir;
    }
}
