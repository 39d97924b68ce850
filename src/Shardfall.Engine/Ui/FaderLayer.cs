using System.Numerics;

namespace Shardfall.Engine.Ui;

/// <summary>
/// A full-screen colour over everything on its canvas (put it last on a high canvas): covering fades it in,
/// uncovering fades it out. While it covers anything at all it swallows the pointer. Fades run in real time,
/// so a slowed or frozen game still fades.
/// </summary>
public sealed class FaderLayer : UiElement, IFadeable
{
    private float _alpha;

    /// <summary>The cover's colour, linear RGBA 0..1; its alpha is multiplied by <see cref="Alpha"/>.</summary>
    public Vector4 Color = new(0f, 0f, 0f, 1f);

    [Scenes.NonCloned] private float _from, _to, _time, _duration;
    [Scenes.NonCloned] private bool _fading;
    [Scenes.NonCloned] private Action? _done;

    /// <summary>How much the fader covers, 0 clear to 1 opaque (clamped; not-a-number is 0).</summary>
    public float Alpha { get => _alpha; set { _alpha = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); } }
    /// <summary>True while a fade runs.</summary>
    public bool IsFading => _fading;
    /// <summary>True while the fader is fully opaque.</summary>
    public bool IsCovered => _alpha >= 1f;

    internal override bool WantsPointer => _alpha > 0.001f;

    /// <summary>Fades to opaque over <paramref name="seconds"/>; <paramref name="done"/> runs when covered.</summary>
    public void Cover(float seconds, Action? done = null) => FadeTo(1f, seconds, done);
    /// <summary>Fades to clear over <paramref name="seconds"/>; <paramref name="done"/> runs when clear.</summary>
    public void Uncover(float seconds, Action? done = null) => FadeTo(0f, seconds, done);

    /// <summary>Fades to <paramref name="alpha"/>. A fade already running is replaced and its handler runs first.</summary>
    public void FadeTo(float alpha, float seconds, Action? done = null)
    {
        FinishHandler();
        _from = _alpha;
        _to = Math.Clamp(alpha, 0f, 1f);
        _time = 0f;
        _duration = seconds;
        _done = done;
        _fading = true;
        if (!(seconds > 0f) || !IsActiveAndEnabled) Complete();
    }

    /// <inheritdoc/>
    protected internal override void OnFrame()
    {
        if (!_fading) return;
        _time += Runtime.Time.UnscaledDeltaTime;
        if (_time >= _duration) Complete();
        else Alpha = _from + (_to - _from) * (_time / _duration);
    }

    /// <inheritdoc/>
    protected internal override void OnBecameInactive()
    {
        base.OnBecameInactive();
        // A hidden fader cannot finish on its own; land it now so nobody waits on it.
        if (_fading) Complete();
    }

    private void Complete()
    {
        Alpha = _to;
        _fading = false;
        FinishHandler();
    }

    private void FinishHandler()
    {
        var d = _done;
        _done = null;
        d?.Invoke();
    }

    internal override void Draw(UiDrawList list, float alpha)
    {
        var col = WithAlpha(Color, alpha * _alpha);
        if (col.W <= 0f) return;
        ref var c = ref list.Add(UiDrawKind.Rect);
        c.Position = Vector2.Zero;
        c.Size = UiRect.Screen.Size;
        c.Color = col;
    }

    internal override bool HitTest(Vector2 p) => true;
}
