/*
 * Checks that a FeedbackSequence starts its steps at their delays, restores what it changed for a
 * moment, can be stopped and found into by code, and survives cloning. A sequence is built from
 * steps, played, and then driven by stepping the host at 60 frames per second. Where sound
 * matters, a RecordingPlayer is set as the runtime's sound player before Play, so that the sounds
 * land in its list.
 */
using System.Numerics;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

namespace Shardfall.Engine.Tests.Presentation;

public class FeedbackSequenceTests
{
    /// <summary>
    /// The frame comes in as a function because it must be read when a sound plays, not when the
    /// player is built. Tests that ignore timing pass one returning 0.
    /// </summary>
    private sealed class RecordingPlayer(Func<long> frame) : ISoundPlayer
    {
        public readonly List<(string Clip, long Frame, float Pitch)> Played = new();
        public void Play(string clip, float volume, float pitch) => Played.Add((clip, frame(), pitch));
    }

    // Frames at 60 per second after Play: a step fires on the first frame whose scaled time reaches its delay.
    [Theory]
    [InlineData(1.0, new[] { 0.0, 0.1, 0.25, 0.5 }, new[] { 0, 6, 15, 30 })]
    [InlineData(1.75, new[] { 0.0, 0.1, 0.25, 0.5 }, new[] { 0, 4, 9, 18 })]
    [InlineData(0.5, new[] { 0.05, 0.2 }, new[] { 6, 24 })]
    public void StepsFireAtTheirDelaysInScaledTime(double timeScale, double[] delays, int[] expectedFrames)
    {
        using var fx = new PresentationFixture();
        var player = new RecordingPlayer(() => fx.Runtime.Time.FrameCount);
        SoundPlayers.Set(fx.Runtime, player);
        var seq = new GameObject("Shatter").AddComponent<FeedbackSequence>();
        for (int i = 0; i < delays.Length; i++) seq.Add(new SoundStep { Clip = $"s{i}", Delay = (float)delays[i] });
        fx.Runtime.Time.TimeScale = (float)timeScale;
        fx.Host.Step();
        // Taken just before Play, so a step with no delay must fire inside Play itself to show 0
        // frames. At a scale of 1.75 a delay of 0.1 needs 0.1 * 60 / 1.75 = 3.4 frames and so
        // fires on the 4th.
        long playedAt = fx.Runtime.Time.FrameCount;

        seq.Play();
        // 40 frames outlast the latest expected step, at frame 30, so the sequence must also have
        // ended by the check below.
        fx.Host.Run(40);

        Assert.Equal(delays.Length, player.Played.Count);
        for (int i = 0; i < delays.Length; i++)
            Assert.Equal(($"s{i}", (long)expectedFrames[i]), (player.Played[i].Clip, player.Played[i].Frame - playedAt));
        Assert.False(seq.IsPlaying);
    }

    [Fact]
    public void StepsActAndPutThingsBack()
    {
        using var fx = new PresentationFixture();
        var canvas = fx.Canvas();
        var flashImage = UiFactory.Add<Image>(canvas.Transform, "Flash");
        flashImage.Color = new Vector4(0, 0, 1, 1);
        var group = UiFactory.AddTo<CanvasGroup>(UiFactory.Panel(canvas.Transform, "Screen"));
        group.Alpha = 0f;
        var body = new GameObject("Body");
        var prop = new GameObject("Prop");
        var seq = new GameObject("Fx").AddComponent<FeedbackSequence>();
        seq.Add(new ScalePunchStep { Target = body.Transform, Punch = new Vector3(1, 1, 1), Duration = 0.2f })
           .Add(new FlashStep { Target = flashImage, Color = Vector4.One, Duration = 0.2f })
           .Add(new FadeStep { Target = group, To = 1f, Duration = 0.2f })
           .Add(new SetActiveStep { Target = prop, Active = false, Delay = 0.15f })
           .Add(new HapticStep());
        int completed = 0;
        seq.Completed += () => completed++;

        seq.Play();
        // Six frames are 0.1 s, the middle of the 0.2 s effects and still ahead of the 0.15 s at
        // which the prop is switched off.
        fx.Host.Run(6);
        Assert.True(body.Transform.LocalScale.X > 1.5f);
        Assert.Equal(0.5f, group.Alpha, 2);
        Assert.NotEqual(new Vector4(0, 0, 1, 1), flashImage.Color);
        Assert.True(prop.ActiveSelf);
        fx.Host.Run(20);

        // Punch and flash are temporary and return to the starting values, while the fade and the
        // active switch keep their end result.
        Assert.Equal(Vector3.One, body.Transform.LocalScale);
        Assert.Equal(new Vector4(0, 0, 1, 1), flashImage.Color);
        Assert.Equal(1f, group.Alpha);
        Assert.False(prop.ActiveSelf);
        // Completion is raised once for the whole sequence, not per step.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void StopPutsAPunchBackAndLaterStepsNeverStart()
    {
        using var fx = new PresentationFixture();
        var player = new RecordingPlayer(() => 0);
        SoundPlayers.Set(fx.Runtime, player);
        var seq = new GameObject("Fx").AddComponent<FeedbackSequence>();
        // The punch names no target and so acts on the sequence's own transform, which the checks
        // read.
        seq.Add(new ScalePunchStep { Duration = 1f }).Add(new SoundStep { Clip = "late", Delay = 0.5f });
        seq.Play();
        fx.Host.Run(10);
        Assert.NotEqual(Vector3.One, seq.Transform.LocalScale);

        seq.Stop();
        // The late sound was due at frame 30, so 60 more frames would reveal it if Stop had left
        // it waiting.
        fx.Host.Run(60);

        Assert.False(seq.IsPlaying);
        Assert.Equal(Vector3.One, seq.Transform.LocalScale);
        Assert.Empty(player.Played);
    }

    [Fact]
    public void CodeFindsAStepByKindAndChangesIt()
    {
        using var fx = new PresentationFixture();
        var player = new RecordingPlayer(() => 0);
        SoundPlayers.Set(fx.Runtime, player);
        var seq = new GameObject("Pour").AddComponent<FeedbackSequence>();
        seq.Add(new CameraShakeStep()).Add(new SoundStep { Clip = "pour", PitchMin = 0.9f, PitchMax = 1.1f });

        // The lookup has to pass over the shake step added first. 1.6 lies outside the 0.9 to 1.1
        // range, so hearing exactly that pitch proves that the assignment overrides the range.
        seq.GetStep<SoundStep>()!.Pitch = 1.6f;
        seq.Play();

        // No frame has run since Play, so the undelayed sound must have been played during that
        // call.
        Assert.Equal(("pour", 1.6f), (player.Played[0].Clip, player.Played[0].Pitch));
        Assert.Null(seq.GetStep<FlashStep>());
    }

    [Fact]
    public void AClonedSequencePunchesItsOwnChild()
    {
        using var fx = new PresentationFixture();
        var template = GameObject.CreateTemplate("Stair");
        var child = GameObject.CreateTemplate("Step");
        child.Transform.SetParent(template.Transform, false);
        var seq = template.AddComponent<FeedbackSequence>();
        // The step refers to the template's child, so copying that reference as it stands would
        // make the clone punch the template.
        seq.Add(new ScalePunchStep { Target = child.Transform, Duration = 0.5f });

        var copy = GameObject.Instantiate(template);
        var copySeq = copy.GetComponent<FeedbackSequence>()!;
        copySeq.Play();
        fx.Host.Run(10);

        // Ten frames fall inside the 0.5 s punch, so the clone's child is still scaled while the
        // template's must be untouched.
        Assert.NotEqual(Vector3.One, copy.Transform.GetChild(0).LocalScale);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        // Steps must be separate objects, or changing one on the clone would change the template
        // too.
        Assert.NotSame(seq.Steps[0], copySeq.Steps[0]);
    }
}
