/*
 * Puts animators and feedback sequences to rest by running idle frames, wakes them in several ways
 * and checks what they do next. Clip events, sound steps and an ordinary component write into one
 * shared list, so its order shows the order in which components ran within a frame.
 */
using System.Numerics;
using Shardfall.Engine.Animation;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Presentation;

/// <summary>
/// Animators and feedback sequences with nothing to do rest out of the frame pass; woken, they must act at once and
/// in the place they had, before the components that became active after them.
/// </summary>
public class RestingComponentTests
{
    /// <summary>
    /// Stands for an ordinary component that became active later: one entry a frame marks its place
    /// in the pass.
    /// </summary>
    private sealed class FrameLog : Component
    {
        public List<string> Log = null!;
        protected internal override void OnFrame() => Log.Add("later");
    }

    /// <summary>
    /// Puts the sequence's sound into the same log as the animator's event, so both kinds of waker
    /// can be held to one expected list.
    /// </summary>
    private sealed class LoggingPlayer(List<string> log) : ISoundPlayer
    {
        public void Play(string clip, float volume, float pitch) => log.Add(clip);
    }

    /// <summary>
    /// Builds an idle animator that grows to double size in 0.1 s when "Go" is set. The event sits
    /// at 0.001 s so that it falls within the first frame after waking.
    /// </summary>
    private static Animator Bounce(GameObject go, List<string> log)
    {
        var clip = new AnimClip
        {
            Name = "Bounce",
            Length = 0.1f,
            Tracks = { new AnimTrack { Property = AnimProperty.Scale, Keys = { new(0f, Vector3.One), new(0.1f, new Vector3(2, 2, 2)) } } },
            Events = { new AnimEvent { Time = 0.001f, Callback = () => log.Add("bounce") } },
        };
        var animator = go.AddComponent<Animator>();
        animator.States.Add(new AnimState { Name = "Rest" });
        animator.States.Add(new AnimState { Name = "Bounce", Clip = clip });
        animator.Transitions.Add(new AnimTransition { From = "*", To = "Bounce", Trigger = "Go" });
        return animator;
    }

    public static TheoryData<string> Wakers => new() { "trigger", "bool", "play", "sequence" };

    [Theory]
    [MemberData(nameof(Wakers))]
    public void AWokenComponentActsThatFrameInItsOldPlace(string waker)
    {
        // The order below matters: the animated object is made before the logging one, so it has
        // the earlier place in the pass.
        using var fx = new PresentationFixture();
        var log = new List<string>();
        SoundPlayers.Set(fx.Runtime, new LoggingPlayer(log));
        var first = new GameObject("First");
        var animator = Bounce(first, log);
        // Only the "bool" case uses this; it leaves from "Rest", so the animator must still be in
        // that state after the idle frames.
        animator.Transitions.Add(new AnimTransition { From = "Rest", To = "Bounce", Bool = "Up", BoolValue = true });
        var seq = first.AddComponent<FeedbackSequence>().Add(new SoundStep { Clip = "bounce", Delay = 0.01f });
        new GameObject("Second").AddComponent<FrameLog>().Log = log;
        fx.Host.Run(30); // both long at rest
        // Drops the "later" entries of the idle frames, leaving only what follows the waking.
        log.Clear();

        switch (waker)
        {
            case "trigger": animator.SetTrigger("Go"); break;
            case "bool": animator.SetBool("Up", true); break;
            case "play": animator.Play("Bounce"); break;
            case "sequence": seq.Play(); break;
        }
        // The second frame adds only "later", which shows that the woken component acts once.
        fx.Host.Run(2);

        // Resting or moved to the back of the pass, it would bounce after the later component, or not at all.
        Assert.Equal(["bounce", "later", "later"], log);
    }

    [Fact]
    public void APlayedOutAnimatorHoldsItsPoseAndPlaysAgainForANewTrigger()
    {
        using var fx = new PresentationFixture();
        var log = new List<string>();
        var go = new GameObject("Pad");
        var animator = Bounce(go, log);
        animator.SetTrigger("Go");
        // Far longer than the 0.1 s clip, so the animator has played out and stands on its last
        // key.
        fx.Host.Run(30);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);

        // Spoils the held pose by hand; the last check can then pass only if the clip really
        // writes the scale again.
        go.Transform.LocalScale = Vector3.One;
        animator.SetTrigger("Go");
        fx.Host.Run(30);
        Assert.Equal(["bounce", "bounce"], log);
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
    }
}
