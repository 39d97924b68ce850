using System.Numerics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Input;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Ui;

/// <summary>
/// The UI of one runtime. Once per frame, before the first frame method that needs it, it lays the canvases
/// out and routes the pointer to the topmost element that takes it (a press belongs to the element it went down
/// on until it goes up), and Enter or Space (or a controller's south button) to the default button of the topmost canvas that shows one. At the
/// end of every frame it fills <see cref="DrawList"/> in painter's order (canvas sort order, then hierarchy
/// order); the window backend draws that list as it stands. Nothing here allocates once warmed up.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiElement> _targets = new();
    private readonly Action _endOfFrame;
    private readonly Action _pausedFrame;
    private bool _canvasOrderDirty;
    private int _registrations;
    private long _routedFrame = -1;
    private long _drawnFrame = -1;
    private UiElement? _owner;

    private UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        _endOfFrame = BuildDrawList;
        runtime.AddEndOfFrameHandler(_endOfFrame);
        // While the game is paused no frame method runs, so no canvas asks for routing: the pause turn does it,
        // for the canvases that stay live.
        _pausedFrame = EnsureRouted;
        runtime.AddPausedFrameHandler(_pausedFrame);
        runtime.PausedChanged += OnPausedChanged;
    }

    // A press held on the game when it pauses (a steering drag) is let go, so it can neither steer nor click
    // anything afterwards; a press made on the pause screen ends there too when the game continues.
    private void OnPausedChanged(bool paused)
    {
        if (_owner == null) return;
        var o = _owner;
        _owner = null;
        o.PointerCancel();
    }

    /// <summary>The UI of <paramref name="runtime"/>, made on first use.</summary>
    public static UiSystem Of(Runtime runtime) => runtime.Services.GetOrAdd(static r => new UiSystem(r));

    /// <summary>The UI of a runtime if it has one (the backend asks this way so an empty game makes nothing).</summary>
    public static UiSystem? TryOf(Runtime runtime) => runtime.Services.GetOrNull<UiSystem>();

    /// <summary>This frame's shapes and texts, filled at the end of the frame; the backend draws it after the scene.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>Measures text for auto-sized labels. The window backend puts its real font here.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>The element the current press belongs to, or null.</summary>
    public UiElement? PointerOwner => _owner;

    /// <summary>True while a press that went down on a UI element lasts (the game ignores such touches for steering).</summary>
    public bool IsPointerOverUi => _owner != null;

    /// <summary>Active canvases, in drawing order after the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas c)
    {
        c.Registration = ++_registrations;
        _canvases.Add(c);
        _canvasOrderDirty = true;
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void CanvasOrderChanged() => _canvasOrderDirty = true;

    internal void ElementHidden(UiElement e)
    {
        if (_owner != e) return;
        _owner = null;
        e.PointerCancel();
    }

    /// <summary>Routes this frame's pointer and keys, once per frame; later calls in the same frame do nothing.</summary>
    public void EnsureRouted()
    {
        long frame = _runtime.Time.FrameCount;
        if (_routedFrame == frame) return;
        _routedFrame = frame;
        Route(frame);
    }

    private void Route(long frame)
    {
        SortCanvases();
        _targets.Clear();
        bool paused = _runtime.IsPaused;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (paused && !c.LiveWhilePaused) continue;
            Visit(c.GameObject, c.GameObject, UiRect.Screen, Vector2.One, 1f, true, true, frame, null);
        }
        var input = _runtime.Input;
        var p = input.PointerPosition;

        if (_owner != null && !_owner.IsActiveAndEnabled) _owner = null;
        if (input.PointerDown)
        {
            _owner?.PointerCancel();
            _owner = null;
            for (int i = _targets.Count - 1; i >= 0; i--)
            {
                var t = _targets[i];
                if (!t.HitTest(p)) continue;
                _owner = t;
                if (t.RoutedInteractable) t.PointerDown(p);
                break;
            }
        }
        if (_owner != null && (input.PointerHeld || input.PointerUp))
        {
            if (_owner.RoutedInteractable) _owner.PointerDrag(p);
        }
        if (input.PointerUp && _owner != null)
        {
            var o = _owner;
            _owner = null;
            if (o.IsActiveAndEnabled) o.PointerUp(p, o.RoutedInteractable && o.HitTest(p));
        }

        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space) || input.WasPadButtonPressed(PadButton.South))
        {
            for (int i = _canvases.Count - 1; i >= 0; i--)
            {
                if (paused && !_canvases[i].LiveWhilePaused) continue;
                var b = _canvases[i].DefaultButton;
                if (b == null || !b.IsActiveAndEnabled || b.RoutedFrame != frame || !b.RoutedInteractable || !b.Interactable) continue;
                b.Click();
                break;
            }
        }
    }

    /// <summary>Lays out and fills <see cref="DrawList"/> now (the end-of-frame step calls it; tests may too).</summary>
    public void BuildDrawList()
    {
        long frame = _runtime.Time.FrameCount;
        _drawnFrame = frame;
        SortCanvases();
        DrawList.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            Visit(c.GameObject, c.GameObject, UiRect.Screen, Vector2.One, 1f, true, true, -1, DrawList);
        }
    }

    /// <summary>The frame whose UI <see cref="DrawList"/> holds.</summary>
    public long DrawnFrame => _drawnFrame;

    // One walk for both passes: with a list it draws, without one it collects the pointer targets.
    private void Visit(GameObject go, GameObject canvasObject, UiRect parentRect, Vector2 parentScale, float alpha, bool interactable, bool blocks, long frame, UiDrawList? list)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.ComponentList;
        var rect = parentRect;
        var scale = parentScale;
        RectTransform? rt = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is RectTransform r && r.IsActiveAndEnabled) rt = r;
            else if (c is CanvasGroup g && g.IsActiveAndEnabled)
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksPointer;
            }
            else if (c is Canvas && go != canvasObject) return; // drawn by itself
        }
        if (go != canvasObject)
        {
            var ls = go.Transform.LocalScale;
            var own = new Vector2(ls.X, ls.Y);
            if (rt != null)
            {
                rect = rt.Compute(parentRect, parentScale, own);
                rt.LaidOut(rect, _runtime.Time.FrameCount);
            }
            else if (own != Vector2.One)
            {
                var ctr = parentRect.Center;
                rect = new UiRect(ctr.X - parentRect.Width * own.X * 0.5f, ctr.Y - parentRect.Height * own.Y * 0.5f, parentRect.Width * own.X, parentRect.Height * own.Y);
            }
            scale = parentScale * own;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsUiElement || !c.IsActiveAndEnabled) continue;
            var e = System.Runtime.CompilerServices.Unsafe.As<UiElement>(c);
            e.LaidOut(rect);
            if (list != null)
            {
                if (alpha > 0f) e.Draw(list, alpha);
            }
            else
            {
                e.MarkRouted(frame, interactable && e.IsInteractive);
                e.Route(this, e.RoutedInteractable);
                if (blocks && e.WantsPointer) _targets.Add(e);
            }
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].GameObject, canvasObject, rect, scale, alpha, interactable, blocks, frame, list);
    }

    private void SortCanvases()
    {
        if (!_canvasOrderDirty) return;
        _canvasOrderDirty = false;
        // Insertion sort: stable, in place, and the list is short.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Registration < b.Registration);
}
