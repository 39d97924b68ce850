using Shardfall.Engine.Input;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.PlayerControl;
using Shardfall.Game.Tests.Support;

namespace Shardfall.Game.Tests.PlayerControl;

// Counts bytes while the frame runs: the pools of the whole process (Jitter2's islands, the shared array pool)
// can be left empty for this test by another stepping at the same time.
[Collection("Shares the process")]
public class PlayerInputAllocationTests : GameTest
{
    private readonly ScriptedInput _script;
    private float _sum;

    public PlayerInputAllocationTests() : this(new ScriptedInput()) { }

    private PlayerInputAllocationTests(ScriptedInput script) : base(script) => _script = script;

    private void OnSwipe(float dx, float dy) => _sum += dx + dy;

    [Fact]
    public void DraggingAndSteeringAllocateNothingOnceWarm()
    {
        // A finger slides back and forth for five seconds, then a key steers; the made joystick reads both.
        // The long warm-up lets every path of the drag run (and be compiled) before anything is counted.
        _script.Down(1, 270, 480);
        for (int f = 2; f < 300; f++) _script.Move(f, 270 + 60 * MathF.Sin(f * 0.2f), 480);
        _script.Up(300, 270, 480).KeyDown(301, Key.Right);
        var go = new GameObject("Player");
        go.AddComponent<Player>();
        go.AddComponent<PlayerInput>();
        PlayerInput.s_OnSwipeXYInp_event += OnSwipe;
        try
        {
            Host.Run(180);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.Run(90);
            long during = GC.GetAllocatedBytesForCurrentThread() - before;
            Host.Run(60);
            before = GC.GetAllocatedBytesForCurrentThread();
            Host.Run(60);
            long keys = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal((0L, 0L), (during, keys));
            Assert.NotEqual(0f, _sum);

            // A controller: the stick swept back and forth through its dead zone, the d-pad and South held in turn.
            long f0 = Runtime.Time.FrameCount + 1;
            _script.KeyUp(f0, Key.Right).PadConnect(f0, true);
            for (int f = 1; f < 300; f++) _script.PadAxisTo(f0 + f, PadAxis.LeftX, MathF.Sin(f * 0.1f));
            _script.PadAxisTo(f0 + 300, PadAxis.LeftX, 0f).PadDown(f0 + 300, PadButton.DpadLeft).PadUp(f0 + 360, PadButton.DpadLeft)
                .PadDown(f0 + 360, PadButton.South);
            Host.Run(150);
            before = GC.GetAllocatedBytesForCurrentThread();
            Host.Run(240);
            long pad = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0L, pad);
            Assert.True(Runtime.Input.IsPadButtonHeld(PadButton.South));
        }
        finally
        {
            PlayerInput.s_OnSwipeXYInp_event -= OnSwipe;
        }
    }
}
