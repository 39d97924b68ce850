/*
 * Checks how buttons and joysticks react to scripted touches and keys. A test writes its input
 * against frame numbers, builds a small canvas through UiFactory, then runs just enough frames to
 * pass the event it is about. The first frame stepped is frame 1, so Run(2) includes an event
 * scripted for frame 2. Changing a script's frame numbers therefore means changing the Run counts
 * with them.
 */
using System.Numerics;
using Shardfall.Engine.Input;
using Shardfall.Engine.Ui;

namespace Shardfall.Engine.Tests.Presentation;

public class UiInputTests
{
    /// <summary>
    /// What gets between the finger and the button. The image cases differ only in creation order,
    /// HiddenBeforeUp acts between press and release, and GroupLocked disables the button through a
    /// CanvasGroup on its own object.
    /// </summary>
    public enum Cover { None, ImageAbove, ImageBelow, HiddenBeforeUp, GroupLocked }

    // The button sits in the middle of the screen, 200 × 100 (x 170..370, y 430..530).
    [Theory]
    [InlineData(270, 480, 270, 480, true, Cover.None, 1)]
    [InlineData(190, 440, 360, 520, true, Cover.None, 1)]   // moved inside while held
    [InlineData(270, 480, 270, 700, true, Cover.None, 0)]   // dragged off before letting go
    [InlineData(270, 700, 270, 480, true, Cover.None, 0)]   // went down elsewhere
    [InlineData(270, 480, 270, 480, false, Cover.None, 0)]  // not interactive
    [InlineData(270, 480, 270, 480, true, Cover.ImageAbove, 0)]
    [InlineData(270, 480, 270, 480, true, Cover.ImageBelow, 1)]
    [InlineData(270, 480, 270, 480, true, Cover.HiddenBeforeUp, 0)]
    [InlineData(270, 480, 270, 480, true, Cover.GroupLocked, 0)]
    public void ButtonClicksOncePerPressAndReleaseOverIt(double downX, double downY, double upX, double upY, bool interactable, Cover cover, int expected)
    {
        // The press comes in frame 3 and the release in frame 5, which leaves frame 4 as a held
        // frame and a point between the two where the test can step in.
        var script = new ScriptedInput().Down(3, (float)downX, (float)downY).Up(5, (float)upX, (float)upY);
        using var fx = new PresentationFixture(script);
        var canvas = fx.Canvas();
        // Siblings created later lie on top. The backdrop is added before the button and leaves it
        // clickable, while the modal is added after it and takes the press.
        if (cover == Cover.ImageBelow) UiFactory.Add<Image>(canvas.Transform, "Backdrop").BlocksPointer = true;
        var button = UiFactory.Add<Button>(canvas.Transform, "Button", new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        UiFactory.AddTo<Image>(button);
        button.Interactable = interactable;
        if (cover == Cover.ImageAbove) UiFactory.Add<Image>(canvas.Transform, "Modal").BlocksPointer = true;
        if (cover == Cover.GroupLocked) UiFactory.AddTo<CanvasGroup>(button).Interactable = false;
        int clicks = 0;
        button.Clicked += () => clicks++;

        // Runs frames 1 to 4, so the press has been handled and the release has not.
        fx.Host.Run(4);
        // The single step is frame 5, so the release arrives while the button is hidden. Showing
        // it again afterwards must not bring the lost click back.
        if (cover == Cover.HiddenBeforeUp) { button.GameObject.SetActive(false); fx.Host.Step(); button.GameObject.SetActive(true); }
        fx.Host.Run(4);

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void ButtonShowsPressedAndDisabledColoursOnItsImage()
    {
        var script = new ScriptedInput().Down(2, 270, 480).Up(4, 270, 480);
        using var fx = new PresentationFixture(script);
        var button = UiFactory.Add<Button>(fx.Canvas().Transform, "Button", new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        var image = UiFactory.AddTo<Image>(button);

        // Ends on the press frame, with the finger still down on the button.
        fx.Host.Run(2);
        Assert.Equal(button.PressedColor, image.DrawnColor);
        // Frames 3 and 4 take in the release, after which the normal colour returns.
        fx.Host.Run(2);
        Assert.Equal(button.NormalColor, image.DrawnColor);
        button.Interactable = false;
        // No frame is stepped after the change, so the image has to give the disabled colour at
        // once.
        Assert.Equal(button.DisabledColor, image.DrawnColor);
    }

    [Theory]
    [InlineData(Key.Enter, true, true, 1)]
    [InlineData(Key.Space, true, true, 1)]
    [InlineData(Key.Enter, false, true, 0)]  // non-interactive default button
    [InlineData(Key.Enter, true, false, 0)]  // its screen is hidden
    public void EnterAndSpacePressTheDefaultButton(Key key, bool interactable, bool screenShown, int expected)
    {
        var script = new ScriptedInput().KeyDown(3, key).KeyUp(4, key);
        using var fx = new PresentationFixture(script);
        var canvas = fx.Canvas();
        var screen = UiFactory.Panel(canvas.Transform, "Screen");
        var button = UiFactory.Add<Button>(screen.Transform, "Continue", new(0.5f, 0.2f), Vector2.Zero, new(200, 80));
        button.Interactable = interactable;
        canvas.DefaultButton = button;
        // Only the parent panel is hidden. The button stays active itself and is still the canvas
        // default, so the test shows that a hidden ancestor is enough to stop the key.
        screen.GameObject.SetActive(screenShown);

        fx.Host.Run(6);

        Assert.Equal(expected, button.ClickCount);
    }

    // Finger goes down in the middle of the screen and moves by (dx, dy); full deflection is 80 px.
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(40, 0, 0.5, 0)]
    [InlineData(80, 0, 1, 0)]
    [InlineData(160, 0, 1, 0)]
    [InlineData(0, -200, 0, -1)]
    [InlineData(30, 40, 0.375, 0.5)]
    [InlineData(60, 80, 0.6, 0.8)]
    [InlineData(-300, 400, -0.6, 0.8)]
    public void JoystickDeflectionIsClampedToTheUnitCircle(double dx, double dy, double expectX, double expectY)
    {
        // The offset is divided by the range and shortened only if longer than 1. (30, 40) gives
        // (0.375, 0.5) with length 0.625 and stays, while (60, 80) gives length 1.25 and is scaled
        // back to (0.6, 0.8).
        var c = PresentationFixture.Centre;
        var script = new ScriptedInput().Down(2, c.X, c.Y).Move(3, c.X + (float)dx, c.Y + (float)dy);
        using var fx = new PresentationFixture(script);
        var stick = UiFactory.Add<Joystick>(fx.Canvas().Transform, "Stick");
        stick.HandleRange = 80f;

        fx.Host.Run(3);

        Assert.True(stick.IsHeld);
        Assert.Equal(expectX, stick.Deflection.X, 4);
        Assert.Equal(expectY, stick.Deflection.Y, 4);
        // The small margin allows for float rounding when a vector is scaled to length 1.
        Assert.True(stick.Deflection.Length() <= 1.0001f);
    }

    [Theory]
    [InlineData(new[] { Key.Right }, 1, 0)]
    [InlineData(new[] { Key.A }, -1, 0)]
    [InlineData(new[] { Key.Left, Key.Right }, 0, 0)]
    [InlineData(new[] { Key.Left, Key.Up }, -0.70710677, 0.70710677)]
    public void KeysPushTheJoystickLikeAFinger(Key[] keys, double expectX, double expectY)
    {
        var script = new ScriptedInput();
        // The keys go down in the same frame and are not released. Left and Right cancel to zero,
        // while Left and Up make (-1, 1), which is scaled to length 1 and gives about 0.7071 on
        // each axis.
        foreach (var k in keys) script.KeyDown(2, k);
        using var fx = new PresentationFixture(script);
        var stick = UiFactory.Add<Joystick>(fx.Canvas().Transform, "Stick");

        fx.Host.Run(3);

        Assert.Equal(expectX, stick.Deflection.X, 4);
        Assert.Equal(expectY, stick.Deflection.Y, 4);
    }

    [Fact]
    public void JoystickLetsGoWhenTheFingerLiftsOrItsScreenHides()
    {
        // Two drags of 80 px to the right. The first is lifted in frame 5, and the second is still
        // held when the stick is hidden.
        var script = new ScriptedInput().Down(2, 100, 100).Move(3, 180, 100).Up(5, 180, 100).Down(7, 100, 100).Move(8, 180, 100);
        using var fx = new PresentationFixture(script);
        var stick = UiFactory.Add<Joystick>(fx.Canvas().Transform, "Stick");

        fx.Host.Run(4);
        Assert.Equal(1f, stick.Deflection.X, 4);
        // Frames 5 and 6 contain the lift but not the second press in frame 7.
        fx.Host.Run(2);
        Assert.Equal(Vector2.Zero, stick.Deflection);
        fx.Host.Run(3);
        Assert.True(stick.IsHeld);
        // Hiding must let go within the call itself, since no frame runs before the checks below.
        stick.GameObject.SetActive(false);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Deflection);
    }
}
