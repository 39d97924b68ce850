using System.Numerics;
using Shardfall.Engine.Animation;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Presentation;

public class AnimatorTests
{
    private sealed class StairListener : Component
    {
        public int Compressed;
        private void OnCompressed() => Compressed++;
    }

    private static (Animator Animator, Transform Body, StairListener Listener, int[] Callbacks) Stair()
    {
        var root = new GameObject("Stair");
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var listener = root.AddComponent<StairListener>();
        var callbacks = new int[1];
        var compress = new AnimClip
        {
            Name = "Compress",
            Length = 0.5f,
            Tracks = { new AnimTrack { Path = "Body", Property = AnimProperty.Scale, Keys = { new(0f, Vector3.One), new(0.5f, new Vector3(1, 0.5f, 1)) } } },
            Events = { new AnimEvent { Time = 0.25f, Callback = () => callbacks[0]++ }, new AnimEvent { Time = 0.5f, Method = "OnCompressed" } },
        };
        var open = new AnimClip
        {
            Name = "Open",
            Length = 0.2f,
            Tracks = { new AnimTrack { Path = "Body", Property = AnimProperty.Rotation, Keys = { new(0f, Vector3.Zero), new(0.2f, new Vector3(0, 90, 0)) } } },
        };
        var animator = root.AddComponent<Animator>();
        animator.States.Add(new AnimState { Name = "Idle" });
        animator.States.Add(new AnimState { Name = "Compress", Clip = compress });
        animator.States.Add(new AnimState { Name = "Open", Clip = open });
        animator.Transitions.Add(new AnimTransition { From = "Idle", To = "Compress", Trigger = "Compress" });
        animator.Transitions.Add(new AnimTransition { From = "Compress", To = "Idle", ExitTime = 1f });
        animator.Transitions.Add(new AnimTransition { From = "*", To = "Open", Bool = "Open" });
        return (animator, body.Transform, listener, callbacks);
    }

    [Fact]
    public void TriggerMovesToTheStatePlaysItsClipAndFiresEachEventOnce()
    {
        using var fx = new PresentationFixture();
        var (animator, body, listener, callbacks) = Stair();
        fx.Host.Run(3);
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetTrigger("Compress");
        fx.Host.Step();
        Assert.Equal("Compress", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("Compress"));
        fx.Host.Run(14); // 0.25 s into the clip
        Assert.Equal(1, callbacks[0]);
        Assert.Equal(0.75f, body.LocalScale.Y, 2);
        fx.Host.Run(15);
        Assert.Equal(0.5f, body.LocalScale.Y, 3);
        Assert.Equal(1, listener.Compressed);

        fx.Host.Run(30);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal((1, 1), (callbacks[0], listener.Compressed));
    }

    [Fact]
    public void BoolFromAnyStateTurnsTheChild()
    {
        using var fx = new PresentationFixture();
        var (animator, body, _, _) = Stair();
        fx.Host.Step();
        animator.SetBool("Open", true);
        fx.Host.Run(20);
        Assert.Equal("Open", animator.CurrentState);
        Assert.Equal(90f, MathEx.ToEuler(body.LocalRotation).Y, 1);
    }

    [Fact]
    public void TimeScaleSpeedsTheClip()
    {
        using var fx = new PresentationFixture();
        var (animator, body, _, _) = Stair();
        fx.Runtime.Time.TimeScale = 2f;
        fx.Host.Step();
        animator.SetTrigger("Compress");
        fx.Host.Run(8); // the state is entered and advanced in the same frame: 8 frames at double speed, 0.267 s
        Assert.Equal(1f - 0.5f * (8 * 2f / 60f) / 0.5f, body.LocalScale.Y, 2);
    }

    /// <summary>
    /// A spinning clip turns each key's angles into a rotation once and keeps it; keys rewritten while it plays
    /// (an editor's, a level's own tuning) must turn the object to the new angles, halfway keys included.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 45f)]   // past the last key: the last key's angles
    [InlineData(0.1f, 22.5f)] // halfway between the two keys
    public void RotationKeysRewrittenWhilePlayingTurnToTheNewAngles(float seconds, float expectedY)
    {
        using var fx = new PresentationFixture();
        var (animator, body, _, _) = Stair();
        fx.Host.Step();
        animator.SetBool("Open", true);
        fx.Host.Run(20);
        Assert.Equal(90f, MathEx.ToEuler(body.LocalRotation).Y, 1);

        var keys = animator.States[2].Clip!.Tracks[0].Keys;
        keys[1] = keys[1] with { Value = new Vector3(0, 45, 0) };
        animator.Play("Open");
        fx.Host.Run((int)MathF.Round(seconds * 60f));
        Assert.Equal(expectedY, MathEx.ToEuler(body.LocalRotation).Y, 1);
    }

    public static TheoryData<Vector3, Vector3> TurnKeyPairs => new()
    {
        { Vector3.Zero, new Vector3(0, 90, 0) },               // a pickup's spin, first quarter
        { new Vector3(0, 270, 0), new Vector3(0, 360, 0) },    // its last quarter, across the full turn
        { new Vector3(0, 90, 0), new Vector3(0, -60, 0) },     // turning back
        { Vector3.Zero, new Vector3(0, 270, 0) },              // more than half a turn apart: the short way round
        { new Vector3(0, 360, 0), Vector3.Zero },              // a whole turn apart: the same rotation throughout
        { new Vector3(30, 0, 0), new Vector3(30, 90, 0) },     // tilted, then turned about the vertical
        { new Vector3(0, 0, 20), new Vector3(0, 90, 20) },
    };

    /// <summary>Halfway between two rotation keys the object is turned as the slerp of the two keys turns it.</summary>
    [Theory]
    [MemberData(nameof(TurnKeyPairs))]
    public void RotationHalfwayBetweenKeysIsTheSlerpOfTheKeys(Vector3 from, Vector3 to)
    {
        using var fx = new PresentationFixture();
        var root = new GameObject("Spinner");
        var clip = new AnimClip
        {
            Name = "Turn",
            Length = 2f,
            Tracks = { new AnimTrack { Path = "", Property = AnimProperty.Rotation, Keys = { new(0f, from), new(1f, to) } } },
        };
        var animator = root.AddComponent<Animator>();
        animator.States.Add(new AnimState { Name = "Turn", Clip = clip });
        fx.Host.Step();
        animator.Play("Turn");
        fx.Host.Run(30);

        var expected = Quaternion.Slerp(MathEx.FromEuler(from), MathEx.FromEuler(to), 0.5f);
        var actual = root.Transform.LocalRotation;
        Assert.True(MathF.Abs(Quaternion.Dot(actual, expected)) > 1f - 1e-5f, $"turned to {actual}, the slerp gives {expected}");
    }
}
