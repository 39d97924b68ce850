using System.Numerics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.PlayerControl;

// The swipe detector: the finger's travel since it went down, turned into a swipe direction for the slope rule.
public sealed partial class PlayerMovementController7
{
    /// <summary>The finger's swipe direction, used by the slope rule.</summary>
    public enum SwipeDirection
    {
        none = 0,
        Up = 1,
        Down = 2,
        Left = 3,
        Right = 4,
    }

    [NonCloned] private PlayerInput? _touch;

    /// <summary>The finger's current swipe direction.</summary>
    public SwipeDirection CurrentSwipeDirection { get; private set; }
    /// <summary>Dominant-axis travel at the last swipe evaluation.</summary>
    public float previousSwipeLength { get; private set; }
    public Vector2 mouseDownPosition { get; private set; }
    public Vector2 mouseUpPosition { get; private set; }
    public Vector2 currentMosuePosition { get; private set; }

    private void DetectSwipe()
    {
        // The touch input's finger of this frame (it runs first on the player): the pointer, or the keys' finger.
        bool down, held, up;
        Vector2 finger;
        if (_touch == null || !_touch.IsAlive) _touch = GetComponent<PlayerInput>();
        if (_touch is { } touch)
        {
            down = touch.fingerDown;
            held = touch.hasInput;
            up = touch.fingerUp;
            finger = new Vector2(touch.inputPosition.X, touch.inputPosition.Y);
        }
        else
        {
            var input = Runtime.Input;
            (down, held, up, finger) = (input.PointerDown, input.PointerHeld, input.PointerUp, input.PointerPosition);
        }
        if (down)
        {
            mouseDownPosition = finger;
            currentMosuePosition = Vector2.Zero;
            mouseUpPosition = finger;
        }
        if (held && !down && !detectSwipeOnlyAfterRelease)
        {
            currentMosuePosition = finger;
            mouseUpPosition = finger;
            EvaluateSwipe();
        }
        if (up)
        {
            mouseUpPosition = finger;
            EvaluateSwipe();
        }
    }

    private void EvaluateSwipe()
    {
        float v = MathF.Abs(mouseDownPosition.Y - mouseUpPosition.Y);
        float h = MathF.Abs(mouseDownPosition.X - mouseUpPosition.X);
        if (!(v > minDistanceForSwipe) && !(h > minDistanceForSwipe)) return;
        float travel;
        if (v > h)
        {
            if (v > previousSwipeLength)
                CurrentSwipeDirection = mouseDownPosition.Y - mouseUpPosition.Y > 0f ? SwipeDirection.Down : SwipeDirection.Up;
            travel = v;
        }
        else
        {
            if (h > previousSwipeLength)
                CurrentSwipeDirection = mouseDownPosition.X - mouseUpPosition.X > 0f ? SwipeDirection.Left : SwipeDirection.Right;
            travel = h;
        }
        previousSwipeLength = travel;
        mouseUpPosition = mouseDownPosition;
    }
}
