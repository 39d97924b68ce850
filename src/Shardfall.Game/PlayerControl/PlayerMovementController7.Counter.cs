using Shardfall.Engine.Cameras;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

namespace Shardfall.Game.PlayerControl;

public sealed partial class PlayerMovementController7
{
    /// <summary>Pixels round the counter within which a gate's sum starts to fade it out.</summary>
    private const float CounterFadeMargin = 14f;
    /// <summary>How fast the counter fades out, and back in, in alpha per second.</summary>
    private const float CounterFadeOutRate = 12f, CounterFadeInRate = 4f;
    /// <summary>Pixels between the item's top on the screen and the counter's lower edge, at the least.</summary>
    private const float CounterGapOverItem = 12f;
    /// <summary>How much of the drawn item's box the item itself fills, in each direction.</summary>
    private const float ItemBoxShrink = 0.8f;

    [NonCloned] private Renderer? _drawnItem;
    [NonCloned] private Game.Fragile.FragileItem? _currentItem;
    [NonCloned] private Game.Ui.PlayHud? _hud;
    [NonCloned] private RectTransform? _hudBar;
    [NonCloned] private bool _hudSought;
    [NonCloned] private long _itemSoughtAt = long.MinValue / 2;

    /// <summary>
    /// The counter floats over the item, so it passes over the sums of the gates ahead: it fades out while it
    /// comes near one and is gone while it would cover it, then comes back. The step numbers, which give way,
    /// keep clear of it instead.
    /// </summary>
    private void KeepCounterClearOfNumbers(RectTransform rect, in CameraState camera, bool squeezed)
    {
        var centre = new System.Numerics.Vector2(rect.AnchorMin.X * CameraProjection.ScreenWidth, rect.AnchorMin.Y * CameraProjection.ScreenHeight) + rect.AnchoredPosition;
        var counter = new UiRect(centre.X - rect.Size.X * rect.Pivot.X, centre.Y - rect.Size.Y * rect.Pivot.Y, rect.Size.X, rect.Size.Y);
        var world = RenderWorld.Of(Runtime);
        if (rect.GameObject.ActiveInHierarchy) world.KeepClear(counter);
        if (evolutionUI_fade == null) return;

        var measurer = UiSystem.Of(Runtime).TextMeasurer;
        bool covers = squeezed, near = false;
        var labels = world.ActiveLabels;
        for (int i = 0; i < labels.Count && !covers; i++)
        {
            var l = labels[i];
            if (l.GiveWay || !l.IsDrawn || !l.TryGetScreenInk(camera, measurer, out var ink, out _)) continue;
            covers = Meets(counter, ink, 2f);
            near |= Meets(counter, ink, CounterFadeMargin);
        }
        float dt = Runtime.Time.DeltaTime;
        float alpha = evolutionUI_fade.Alpha;
        evolutionUI_fade.Alpha = covers ? 0f : near ? alpha - dt * CounterFadeOutRate : alpha + dt * CounterFadeInRate;
    }

    /// <summary>
    /// The lowest the counter's centre may stand on the screen so it stays over the item's top, not across the item:
    /// seen from low (a jump, a flight of stairs) the anchor above the item projects onto the item itself.
    /// </summary>
    private float CounterFloorOverItem(RectTransform rect, in CameraState camera)
    {
        if (!TryGetItemOnScreen(camera, out var item)) return float.MinValue;
        // The step numbers give way to the item itself too: none is drawn across it.
        RenderWorld.Of(Runtime).KeepClear(item);
        return item.Y + item.Height + CounterGapOverItem + rect.Size.Y * rect.Pivot.Y;
    }

    /// <summary>The highest the counter's centre may stand: under the coin bar of play while the bar is up.</summary>
    private float CounterCeilingUnderHud(RectTransform rect)
    {
        // Looked for once (a scene without the bar has none), and again if the bar's scene was replaced.
        if (_hud == null ? !_hudSought : !_hud.IsAlive)
        {
            _hud = GameObject.FindFirstObjectByType<Game.Ui.PlayHud>(includeInactive: true);
            _hudBar = _hud?.bar_Gobj?.GetComponent<RectTransform>();
            _hudSought = true;
        }
        if (_hud == null || _hudBar == null || !_hud.IsShown) return float.MaxValue;
        return _hudBar.ScreenRect.Y - CounterGapOverItem - rect.Size.Y * (1f - rect.Pivot.Y);
    }

    /// <summary>Where the item is drawn on the screen: the box round its drawn box's corners, drawn in a little.</summary>
    private bool TryGetItemOnScreen(in CameraState camera, out UiRect item)
    {
        item = default;
        // The current item's whole body: drawn whole or, once cracked, as its pieces in the same place; once
        // broken it is gone.
        if (Hub?.State == Core.PlayerState.BrokenCompletely) return false;
        // Sought again when the item changes; with none (the piggy bank of a bonus level) twice a second at most.
        if ((_currentItem == null || !_currentItem.IsAlive || !_currentItem.GameObject.ActiveInHierarchy)
            && (_currentItem != null || Runtime.Time.FrameCount >= _itemSoughtAt + 30))
        {
            _itemSoughtAt = Runtime.Time.FrameCount;
            _currentItem = GetComponentInChildren<Game.Fragile.FragileItem>();
            _drawnItem = _currentItem?.normalModel is { IsAlive: true } model ? model.GetComponent<Renderer>() : null;
        }
        if (_currentItem == null || _drawnItem == null || !_drawnItem.IsAlive) return false;
        // The box of a round body stands out beyond the body.
        var b = _drawnItem.Bounds;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var inverse = System.Numerics.Quaternion.Conjugate(camera.Rotation);
        float tanHalf = CameraProjection.TanHalfFieldOfView(camera);
        for (int i = 0; i < 8; i++)
        {
            var corner = new System.Numerics.Vector3(i % 2 == 0 ? -1f : 1f, (i / 2) % 2 == 0 ? -1f : 1f, i < 4 ? -1f : 1f);
            var s = CameraProjection.WorldToScreen(camera, b.Center + corner * b.Size * (0.5f * ItemBoxShrink), inverse, tanHalf);
            if (s.Z <= camera.Near) return false;
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        item = new UiRect(minX, minY, maxX - minX, maxY - minY);
        return true;
    }

    private static bool Meets(in UiRect a, in UiRect b, float margin) =>
        a.X - margin < b.X + b.Width && b.X < a.X + a.Width + margin && a.Y - margin < b.Y + b.Height && b.Y < a.Y + a.Height + margin;
}
