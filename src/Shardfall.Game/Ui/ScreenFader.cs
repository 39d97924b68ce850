using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;

namespace Shardfall.Game.Ui;

/// <summary>
/// The full-screen cover (<see cref="ShowScreenFade()"/>) and uncover (<see cref="UnShowScreenFade"/>) between
/// levels, remembering which it played last in <see cref="State"/>. It plays whatever it is asked to, so a
/// caller that must not replay an effect checks <see cref="State"/> first:
/// <code>
/// var fader = ScreenFader.Instance;
/// if (fader.State == ScreenFaderState.Showing) fader.UnShowScreenFade();   // start of a level
/// if (fader.State != ScreenFaderState.Showing) fader.ShowScreenFade();     // before a level load
/// </code>
/// <see cref="State"/> changes the moment an effect starts; <see cref="IsCovered"/> tells when the cover has
/// really landed. <see cref="ScreenSetup.BuildScreens"/> builds a fader with its canvas and both effects.
/// </summary>
public sealed class ScreenFader : GenericSingleton<ScreenFader>
{
    /// <summary>The fader's canvas (designer data); the operations never switch it.</summary>
    public GameObject? canvas;
    /// <summary>The cover effect (fades the screen to covered).</summary>
    public FeedbackSequence? show_FB;
    /// <summary>The uncover effect.</summary>
    public FeedbackSequence? unshow_FB;

    [NonCloned] private FaderLayer? _layer;

    /// <summary>The last effect played; <see cref="ScreenFaderState.none"/> until the first.</summary>
    public ScreenFaderState State { get; private set; }

    /// <summary>True while the fader's layer covers the whole screen (false without a layer).</summary>
    public bool IsCovered => Layer is { } l && l.IsCovered;

    /// <summary>The cover's opacity 0..1 (0 without a layer).</summary>
    public float CoverAlpha => Layer?.Alpha ?? 0f;

    private FaderLayer? Layer
    {
        get
        {
            if (_layer == null || !_layer.IsAlive)
                _layer = canvas != null && canvas.IsAlive ? canvas.GetComponentInChildren<FaderLayer>(includeInactive: true) : null;
            return _layer;
        }
    }

    /// <summary>Writes <paramref name="state"/> when it differs from the current one (designer-bound).</summary>
    public void ChangeState(ScreenFaderState state)
    {
        if (State == state) return;
        State = state;
    }

    /// <summary>Plays the cover effect, then records <see cref="ScreenFaderState.Showing"/>.</summary>
    public void ShowScreenFade()
    {
        Play(show_FB, unshow_FB);
        ChangeState(ScreenFaderState.Showing);
    }

    /// <summary>Covers after <paramref name="delay"/> seconds of game time; an uncover in the meantime does not cancel it.</summary>
    public void ShowScreenFade(float delay) => StartRoutine(DelayShow(delay));

    /// <summary>Plays the uncover effect, then records <see cref="ScreenFaderState.UnShowing"/>; it plays again when already uncovered.</summary>
    public void UnShowScreenFade()
    {
        Play(unshow_FB, show_FB);
        ChangeState(ScreenFaderState.UnShowing);
    }

    private IEnumerator<Wait> DelayShow(float delay)
    {
        yield return Wait.Seconds(delay);
        ShowScreenFade();
    }

    // The two effects drive the same layer: the one still running is stopped first, and the layer is left where
    // it was, so a cover asked for half-way through an uncover goes on from the current opacity.
    private void Play(FeedbackSequence? effect, FeedbackSequence? other)
    {
        if (other != null && other.IsAlive && other.IsPlaying)
        {
            var layer = Layer;
            float alpha = layer?.Alpha ?? 0f;
            other.Stop();
            if (layer != null) layer.Alpha = alpha;
        }
        if (effect != null && effect.IsAlive) effect.Play();
    }
}
