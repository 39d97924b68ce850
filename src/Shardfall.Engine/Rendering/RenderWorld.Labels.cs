using Shardfall.Engine.Cameras;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Ui;

namespace Shardfall.Engine.Rendering;

public sealed partial class RenderWorld
{
    /// <summary>Pixels a label that gave way must stand clear by before it is drawn again, so it does not flicker at the edge.</summary>
    private const float ComeBackMargin = 6f;
    /// <summary>Letters shorter than this on the reference screen are a smear, not a number: such a label is left out.</summary>
    public const float MinReadablePixels = 8f;

    private readonly Runtime _runtime;
    private readonly Action _layOut;
    private readonly List<UiRect> _keptClear = new();
    private readonly List<UiRect> _keptClearOfAll = new();
    private readonly List<UiRect> _taken = new();
    private UiRect[] _inks = new UiRect[64];
    private float[] _depths = new float[64];
    private int[] _waiting = new int[64];

    /// <summary>World text labels active now, in no particular order.</summary>
    public IReadOnlyList<WorldTextLabel> ActiveLabels => Labels;

    /// <summary>
    /// Keeps a place on the screen (reference pixels, y up) clear of labels that give way, for this frame only: the
    /// game marks where its own floating text stands.
    /// </summary>
    public void KeepClear(UiRect rect) => _keptClear.Add(rect);

    /// <summary>
    /// Keeps a place on the screen clear of every label, for this frame only: a bar of the HUD, under which a label
    /// would peek out half covered.
    /// </summary>
    public void KeepClearOfEveryLabel(UiRect rect) => _keptClearOfAll.Add(rect);

    // At the end of every frame, after the cameras moved: the labels as the main camera will draw them. Nobody
    // reads them in a run that is not watched.
    private void LayOutLabelsForMainCamera()
    {
        var brain = _runtime.IsWatched ? CameraBrain.MainOf(_runtime) : null;
        if (brain != null && brain.IsAlive && Labels.Count > 0)
            LayOutLabels(brain.State, UiSystem.TryOf(_runtime)?.TextMeasurer ?? ApproximateTextMeasurer.Instance);
        _keptClear.Clear();
        _keptClearOfAll.Clear();
    }

    /// <summary>
    /// Decides for every label how it is drawn through <paramref name="camera"/>: the fade near its plane
    /// (<see cref="WorldTextLabel.FadeNearPlane"/>); left out when too small to read; then, nearest first, the
    /// labels that stand their ground, each left out where it would meet a nearer one, then those that give way
    /// (<see cref="WorldTextLabel.GiveWay"/>), each left out where it would meet any label placed before it or a
    /// place kept clear.
    /// Runs at the end of every frame; allocates nothing once its buffers have grown to the label count.
    /// </summary>
    public void LayOutLabels(in CameraState camera, ITextMeasurer measurer)
    {
        int n = Labels.Count;
        if (_inks.Length < n)
        {
            _inks = new UiRect[n * 2];
            _depths = new float[n * 2];
            _waiting = new int[n * 2];
        }
        _taken.Clear();
        _taken.AddRange(_keptClearOfAll);
        // Two queues, each nearest first: the labels that stand their ground (a gate's sum), then those that give way.
        int standing = 0, giving = 0;
        for (int i = 0; i < n; i++)
        {
            var l = Labels[i];
            l.Fade = FadeNearPlane(l, camera);
            bool wasOut = l.IsCrowdedOut;
            l.IsCrowdedOut = false;
            if (!l.IsDrawn || !l.TryGetScreenInk(camera, measurer, out var ink, out float depth)) continue;
            // Past the far plane the label is clipped away; too small it would be a smear.
            if (depth > camera.Far || ink.Height < MinReadablePixels)
            {
                l.IsCrowdedOut = true;
                continue;
            }
            if (!OnScreen(ink)) continue;
            // A label that was left out last frame must stand a little further clear before it comes back.
            _inks[i] = wasOut ? new UiRect(ink.X - ComeBackMargin, ink.Y - ComeBackMargin, ink.Width + 2 * ComeBackMargin, ink.Height + 2 * ComeBackMargin) : ink;
            _depths[i] = depth;
            // Standing labels fill the front of the buffer, those that give way its back (reversed: nearest last).
            if (!l.GiveWay) Insert(_waiting, 0, ref standing, i, depth, _depths, nearestFirst: true);
            else Insert(_waiting, n - 1, ref giving, i, depth, _depths, nearestFirst: false);
        }
        for (int w = 0; w < standing; w++) Place(_waiting[w]);
        // The places the game keeps clear bind only the labels that give way.
        _taken.AddRange(_keptClear);
        for (int w = 0; w < giving; w++) Place(_waiting[n - 1 - w]);
    }

    private void Place(int i)
    {
        var ink = _inks[i];
        for (int t = 0; t < _taken.Count; t++)
            if (Meets(ink, _taken[t]))
            {
                Labels[i].IsCrowdedOut = true;
                return;
            }
        _taken.Add(ink);
    }

    // Adds label i to a queue held from `start` going up (nearestFirst) or down, kept in order of depth: the
    // queues stay short (the labels in view), so an insertion is cheap.
    private static void Insert(int[] buffer, int start, ref int count, int i, float depth, float[] depths, bool nearestFirst)
    {
        int step = nearestFirst ? 1 : -1;
        int at = count++;
        while (at > 0 && depths[buffer[start + (at - 1) * step]] > depth)
        {
            buffer[start + at * step] = buffer[start + (at - 1) * step];
            at--;
        }
        buffer[start + at * step] = i;
    }

    private static float FadeNearPlane(WorldTextLabel l, in CameraState camera)
    {
        if (l.FadeNearPlane <= 0f) return 1f;
        float apart = MathF.Abs(System.Numerics.Vector3.Dot(camera.Position - l.Transform.Position, l.Transform.Forward));
        // Whole beyond the distance, gone at half of it.
        return Math.Clamp((apart - l.FadeNearPlane * 0.5f) / (l.FadeNearPlane * 0.5f), 0f, 1f);
    }

    private static bool OnScreen(in UiRect r) => r.X < UiRect.Screen.Width && r.X + r.Width > 0 && r.Y < UiRect.Screen.Height && r.Y + r.Height > 0;

    private static bool Meets(in UiRect a, in UiRect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
