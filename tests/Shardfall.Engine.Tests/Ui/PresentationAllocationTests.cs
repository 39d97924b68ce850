/*
 * Builds a crowded HUD, camera rig and particle effect in one scene and checks that stepping it
 * puts no bytes on the managed heap once warmed up. A script prepared before the fixture feeds
 * touches and keys by frame number while Hud rewrites its widgets each frame. The test steps 120
 * frames to warm up, reads the thread's allocation counter, repeats the same loop body for 300
 * frames and reads the counter again. Assertions on draw list, particles and clicks come last, so
 * they neither add to the measured bytes nor let an idle scene pass.
 */
using System.Numerics;
using Shardfall.Engine.Animation;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Input;
using Shardfall.Engine.Rendering.Particles;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

namespace Shardfall.Engine.Tests.Presentation;

// Counts bytes while the frame runs: the pools of the whole process (Jitter2's islands, the shared array pool)
// can be left empty for this test by another stepping at the same time.
[Collection("Shares the process")]
public class PresentationAllocationTests
{
    /// <summary>
    /// Stands in for game code that touches its widgets each frame. The fields start as null and
    /// OnFrame uses them without a check, so the test must assign them before the first Host.Step.
    /// </summary>
    private sealed class Hud : Component
    {
        public TextLabel Coins = null!, Level = null!;
        public Slider Progress = null!;
        public Image Ring = null!;
        public FeedbackSequence Fx = null!;
        public Joystick Stick = null!;
        public float LastX;
        private int _frame;

        protected internal override void OnFrame()
        {
            // Incremented first, so the values below start from 1 and the feedback waits until
            // frame 20 instead of playing on the first one.
            _frame++;
            Coins.SetNumber(_frame * 7);
            // The label is cleared and refilled piece by piece, because an interpolated string
            // here would allocate in each frame and fail the test by itself.
            Level.Clear();
            Level.Append("Level ").Append(_frame % 50).Append(" x").Append(_frame * 0.01f, 2);
            Progress.NormalizedValue = (_frame % 100) / 100f;
            Ring.FillAmount = (_frame % 60) / 60f;
            // Plays on frames 20, 40, 60 and so on, which gives six plays inside the 120 warm-up
            // frames before any play is measured.
            if (_frame % 20 == 0) Fx.Play();
            LastX = Stick.Deflection.X;
        }
    }

    [Fact]
    public void ABusyHudAllocatesNothingPerFrameAfterWarmUp()
    {
        var script = new ScriptedInput();
        // Drag the stick back and forth, tap the pause button, steer with keys.
        for (int f = 10; f < 400; f += 40)
        {
            // A round starts every 40 frames and its last event is at f + 30, so rounds do not
            // overlap. The last one starts at 370 and ends at 400, inside the 420 frames stepped
            // in total.
            script.Down(f, 270, 200).Move(f + 5, 330, 220).Move(f + 10, 200, 180).Up(f + 15, 200, 180);
            // On the 540 × 960 canvas the pause button's upper right corner is at (530, 950), so
            // it covers x 460..530 and y 880..950, and (500, 920) falls inside it.
            script.Down(f + 20, 500, 920).Up(f + 22, 500, 920);
            script.KeyDown(f + 25, Key.Left).KeyUp(f + 30, Key.Left);
        }
        using var fx = new PresentationFixture(script);

        var brain = new GameObject("Main Camera").AddComponent<CameraBrain>();
        var player = new GameObject("Player");
        var follow = new GameObject("Follow View").AddComponent<VirtualCamera>();
        follow.Follow = player.Transform;
        follow.LookAt = player.Transform;
        follow.PositionDamping = 0.2f;
        var wide = new GameObject("Wide View").AddComponent<VirtualCamera>();
        // The names bound here are the ones passed to selector.Play in both loops, so a renamed
        // binding has to be changed there too.
        var selector = new GameObject("Cameras").AddComponent<CameraStateSelector>();
        selector.Bind("Movement", follow);
        selector.Bind("Stairs", wide);

        var sparks = player.AddComponent<ParticleEffect>();
        sparks.Looping = true;
        sparks.RateOverTime = 120f;
        sparks.GravityModifier = 1f;
        sparks.SimulationSpace = ParticleSpace.Local;
        sparks.Bursts.Add(new ParticleBurst(0.1f, 20));
        sparks.Play();

        var canvas = fx.Canvas();
        var hud = canvas.GameObject.AddComponent<Hud>();
        var stick = UiFactory.Add<Joystick>(canvas.Transform, "Stick");
        var top = UiFactory.Add<Image>(canvas.Transform, "TopBar", new(0.5f, 1f), Vector2.Zero, new(540, 120));
        UiFactory.AddTo<CanvasGroup>(top).Alpha = 0.9f;
        hud.Coins = UiFactory.Add<TextLabel>(top.Transform, "Coins", new(0f, 0.5f), new(20, 0), new(200, 60));
        hud.Coins.AutoSize = true;
        hud.Level = UiFactory.Add<TextLabel>(top.Transform, "Level", new(0.5f, 0.5f), Vector2.Zero, new(200, 60));
        hud.Level.OutlineWidth = 2f;
        hud.Progress = UiFactory.Add<Slider>(top.Transform, "Progress", new(0.5f, 0f), new(0, 10), new(400, 20));
        hud.Ring = UiFactory.Add<Image>(canvas.Transform, "Ring", new(0.1f, 0.9f), Vector2.Zero, new(60, 60));
        hud.Ring.FillMethod = FillMethod.Radial;
        var pause = UiFactory.Add<Button>(canvas.Transform, "Pause", new(1f, 1f), new(-10, -10), new(70, 70));
        UiFactory.AddTo<Image>(pause).CornerRadius = 12f;
        // The handler captures this local, so its closure is allocated here during setup and a
        // later click only adds to the counter.
        int clicks = 0;
        pause.Clicked += () => clicks++;
        var list = UiFactory.Panel(canvas.Transform, "Rows");
        for (int i = 0; i < 10; i++)
        {
            var row = UiFactory.Add<Image>(list.Transform, "Row", new(0.5f, 0.1f + i * 0.07f), Vector2.Zero, new(400, 50));
            row.CornerRadius = 8f;
            UiFactory.Add<TextLabel>(row.Transform, "Name").Text = "Unlockable";
            var b = UiFactory.AddTo<Button>(row);
            // Rows alternate between interactive and locked buttons, so the measured frames
            // include both kinds.
            b.Interactable = i % 2 == 0;
        }
        var coinsFly = UiFactory.Add<UiParticleEmitter>(canvas.Transform, "CoinFlight");
        coinsFly.Target = hud.Coins.RectTransform;
        var fader = UiFactory.Add<FaderLayer>(canvas.Transform, "Fader");

        // Added after the widgets because its steps hold direct references to the coin label,
        // ring, fader and sparks, which must exist by now.
        hud.Fx = canvas.GameObject.AddComponent<FeedbackSequence>();
        hud.Fx.Add(new SoundStep { Clip = "coin", PitchMin = 0.9f, PitchMax = 1.1f })
              .Add(new CameraShakeStep { Amplitude = 0.1f, Duration = 0.2f })
              .Add(new ScalePunchStep { Target = hud.Coins.Transform, Duration = 0.2f })
              .Add(new FlashStep { Target = hud.Ring, Duration = 0.1f })
              .Add(new FadeStep { Target = fader, From = 0.3f, To = 0f, Duration = 0.1f })
              .Add(new ParticlesStep { Effect = sparks, Action = ParticlesAction.Emit, Count = 5 });
        hud.Stick = stick;

        var animator = top.GameObject.AddComponent<Animator>();
        animator.States.Add(new AnimState
        {
            Name = "Bob",
            Clip = new AnimClip
            {
                Length = 0.5f, Loop = true,
                Tracks = { new AnimTrack { Property = AnimProperty.Scale, Keys = { new(0, Vector3.One), new(0.25f, new Vector3(1.05f)), new(0.5f, Vector3.One) } } },
                Events = { new AnimEvent { Time = 0.25f, Callback = static () => { } } },
            },
        });

        // Guards the size of the scene: a HUD cut below 35 elements would make the zero-byte
        // result say little, so it fails before anything is measured.
        int elements = 0;
        var found = new List<UiElement>();
        canvas.GameObject.GetComponentsInChildren(found);
        elements = found.Count;
        Assert.InRange(elements, 35, 60);

        // The warm-up has to reach what the measured loop does, so buffers can grow here. It
        // switches cameras at i = 0, 30, 60 and 90 and sends coins at 0, 45 and 90. A new action
        // in the loop below belongs here as well.
        for (int i = 0; i < 120; i++)
        {
            player.Transform.Position += new Vector3(0, 0, 0.1f);
            if (i % 30 == 0) selector.Play(i % 60 == 0 ? "Movement" : "Stairs");
            if (i % 45 == 0) { coinsFly.Play(8, new Vector2(270, 300)); brain.Shake(0.2f, 0.2f); }
            fx.Host.Step();
        }

        // The counter covers the calling thread only, so bytes allocated on other threads do not
        // show in the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            player.Transform.Position += new Vector3(0, 0, 0.1f);
            if (i % 30 == 0) selector.Play(i % 60 == 0 ? "Movement" : "Stairs");
            if (i % 45 == 0) { coinsFly.Play(8, new Vector2(270, 300)); brain.Shake(0.2f, 0.2f); }
            fx.Host.Step();
        }
        // Read before the assertions, since they and the substring taken from the label may
        // allocate.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The run was busy: text, particles, clicks and the stick all moved.
        Assert.True(fx.Ui.DrawList.Count > 30);
        Assert.True(fx.Ui.DrawList.TextLength > 20);
        Assert.True(sparks.ParticleCount > 10);
        Assert.True(clicks > 0);
        Assert.Equal("Level", hud.Level.Text[..5]);
    }
}
