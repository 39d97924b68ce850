using System.Globalization;
using System.Numerics;

namespace Shardfall.Engine.Input;

/// <summary>
/// Input from a list of timed events: tests, replays and recordings. Text form, one event a line:
/// <c>frame down|move|up x y</c>, <c>frame keydown|keyup KEY</c>, <c>frame pad connected 1|0</c>,
/// <c>frame pad button BUTTON down|up</c> or <c>frame pad axis AXIS value</c>; '#' starts a comment.
/// Events of one frame keep the order they were given in.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<InputEvent> _events = new();
    private int _next;

    /// <summary>
    /// A script of <paramref name="events"/> (none when null), put in frame order; events of one frame keep their
    /// order.
    /// </summary>
    public ScriptedInput(IEnumerable<InputEvent>? events = null)
    {
        // A stable sort: a tap inside one frame is a down then an up, never the other way round.
        if (events != null) _events.AddRange(events.OrderBy(e => e.Frame));
    }

    /// <summary>The script's events in frame order.</summary>
    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>Adds an event after the others of its frame; returns the script, for building in code.</summary>
    public ScriptedInput Add(InputEvent e)
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Frame > e.Frame) i--;
        _events.Insert(i, e);
        return this;
    }

    /// <summary>
    /// The pointer goes down at (<paramref name="x"/>, <paramref name="y"/>) reference pixels on <paramref
    /// name="frame"/>.
    /// </summary>
    public ScriptedInput Down(long frame, float x, float y) => Add(new(frame, InputAction.PointerDown, new(x, y)));
    /// <summary>
    /// The pointer moves to (<paramref name="x"/>, <paramref name="y"/>) reference pixels on <paramref name="frame"/>.
    /// </summary>
    public ScriptedInput Move(long frame, float x, float y) => Add(new(frame, InputAction.PointerMove, new(x, y)));
    /// <summary>
    /// The pointer lifts at (<paramref name="x"/>, <paramref name="y"/>) reference pixels on <paramref name="frame"/>.
    /// </summary>
    public ScriptedInput Up(long frame, float x, float y) => Add(new(frame, InputAction.PointerUp, new(x, y)));
    /// <summary>Key <paramref name="k"/> goes down on <paramref name="frame"/>.</summary>
    public ScriptedInput KeyDown(long frame, Key k) => Add(new(frame, InputAction.KeyDown, Key: k));
    /// <summary>Key <paramref name="k"/> comes up on <paramref name="frame"/>.</summary>
    public ScriptedInput KeyUp(long frame, Key k) => Add(new(frame, InputAction.KeyUp, Key: k));
    /// <summary>The controller is plugged in (true) or pulled out (false) on <paramref name="frame"/>.</summary>
    public ScriptedInput PadConnect(long frame, bool connected) => Add(new(frame, connected ? InputAction.PadConnected : InputAction.PadDisconnected));
    /// <summary>The controller's button goes down on <paramref name="frame"/>.</summary>
    public ScriptedInput PadDown(long frame, PadButton b) => Add(new(frame, InputAction.PadButtonDown, Button: b));
    /// <summary>The controller's button comes up on <paramref name="frame"/>.</summary>
    public ScriptedInput PadUp(long frame, PadButton b) => Add(new(frame, InputAction.PadButtonUp, Button: b));
    /// <summary>A stick axis moves to <paramref name="value"/> (-1..1) on <paramref name="frame"/>.</summary>
    public ScriptedInput PadAxisTo(long frame, PadAxis a, float value) => Add(new(frame, InputAction.PadAxisMove, Axis: a, Value: value));

    /// <inheritdoc/>
    public void Sample(InputState state, long frame)
    {
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            switch (e.Action)
            {
                case InputAction.PointerDown: state.PressPointer(e.Position); break;
                case InputAction.PointerMove: state.SetPointerPosition(e.Position); break;
                case InputAction.PointerUp: state.ReleasePointer(e.Position); break;
                case InputAction.KeyDown: state.PressKey(e.Key); break;
                case InputAction.KeyUp: state.ReleaseKey(e.Key); break;
                case InputAction.PadConnected: state.SetPadConnected(true); break;
                case InputAction.PadDisconnected: state.SetPadConnected(false); break;
                case InputAction.PadButtonDown: state.PressPadButton(e.Button); break;
                case InputAction.PadButtonUp: state.ReleasePadButton(e.Button); break;
                case InputAction.PadAxisMove: state.SetPadAxis(e.Axis, e.Value); break;
            }
        }
    }

    /// <summary>
    /// The script in its text form, one event a line, which <see cref="Parse"/> reads back to the same events.
    /// </summary>
    public string ToText()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var e in _events)
        {
            sb.Append(e.Frame.ToString(CultureInfo.InvariantCulture)).Append(' ');
            switch (e.Action)
            {
                case InputAction.KeyDown: sb.Append("keydown ").Append(e.Key); break;
                case InputAction.KeyUp: sb.Append("keyup ").Append(e.Key); break;
                case InputAction.PadConnected: sb.Append("pad connected 1"); break;
                case InputAction.PadDisconnected: sb.Append("pad connected 0"); break;
                case InputAction.PadButtonDown: sb.Append("pad button ").Append(e.Button).Append(" down"); break;
                case InputAction.PadButtonUp: sb.Append("pad button ").Append(e.Button).Append(" up"); break;
                case InputAction.PadAxisMove:
                    sb.Append("pad axis ").Append(e.Axis).Append(' ').Append(e.Value.ToString("R", CultureInfo.InvariantCulture));
                    break;
                default:
                    sb.Append(e.Action switch { InputAction.PointerDown => "down", InputAction.PointerUp => "up", _ => "move" })
                      .Append(' ').Append(e.Position.X.ToString("R", CultureInfo.InvariantCulture))
                      .Append(' ').Append(e.Position.Y.ToString("R", CultureInfo.InvariantCulture));
                    break;
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static readonly string KeyNames = string.Join(", ", Enum.GetNames<Key>().Where(n => n != nameof(Key.None)));

    /// <summary>
    /// A key by its name only, any case. Enum.TryParse would also take "99999" or "-1" (values no key has) and
    /// "Left, Right" (a combination): a script names keys, so anything else is refused.
    /// </summary>
    private static Key? KeyByName(string name)
    {
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None && string.Equals(key.ToString(), name, StringComparison.OrdinalIgnoreCase)) return key;
        return null;
    }

    /// <summary>
    /// Parses the text form; errors name the line. Controller buttons and axes are written by name only, and a
    /// controller's button or stick needs the controller connected (<c>pad connected 1</c>) on an earlier line
    /// or frame, so a script cannot press a button of a controller that is not there.
    /// </summary>
    public static ScriptedInput Parse(string text, string sourceName = "script")
    {
        var list = new List<InputEvent>();
        var lines = new List<int>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{sourceName}:{lineNo}";
            if (parts.Length < 2 || !long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long frame) || frame < 0)
                throw new FormatException($"{Where()}: expected 'frame action ...', got '{line}'.");
            switch (parts[1])
            {
                case "down" or "move" or "up":
                    if (parts.Length != 4 || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                        || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(x) || !float.IsFinite(y))
                        throw new FormatException($"{Where()}: expected '{parts[1]} x y' with two finite numbers.");
                    var action = parts[1] == "down" ? InputAction.PointerDown : parts[1] == "up" ? InputAction.PointerUp : InputAction.PointerMove;
                    list.Add(new(frame, action, new Vector2(x, y)));
                    break;
                case "keydown" or "keyup":
                    if (parts.Length != 3 || KeyByName(parts[2]) is not { } key)
                        throw new FormatException($"{Where()}: expected '{parts[1]} KEY' with a key name ({KeyNames}), got '{(parts.Length > 2 ? parts[2] : "")}'.");
                    list.Add(new(frame, parts[1] == "keydown" ? InputAction.KeyDown : InputAction.KeyUp, Key: key));
                    break;
                case "pad":
                    list.Add(ParsePad(parts, frame, Where()));
                    break;
                default:
                    throw new FormatException($"{Where()}: unknown action '{parts[1]}'.");
            }
            while (lines.Count < list.Count) lines.Add(lineNo);
        }
        CheckPadConnected(list, lines, sourceName);
        return new ScriptedInput(list);
    }

    private static InputEvent ParsePad(string[] parts, long frame, string where)
    {
        string what = parts.Length > 2 ? parts[2] : "";
        switch (what)
        {
            case "connected":
                if (parts.Length != 4 || parts[3] is not ("0" or "1"))
                    throw new FormatException($"{where}: expected 'pad connected 1' (plugged in) or 'pad connected 0' (pulled out).");
                return new(frame, parts[3] == "1" ? InputAction.PadConnected : InputAction.PadDisconnected);
            case "button":
                if (parts.Length != 5 || !TryName(parts[3], out PadButton button) || button == PadButton.None || parts[4] is not ("down" or "up"))
                    throw new FormatException($"{where}: expected 'pad button BUTTON down|up' with BUTTON one of {string.Join(' ', Enum.GetNames<PadButton>()[1..])}.");
                return new(frame, parts[4] == "down" ? InputAction.PadButtonDown : InputAction.PadButtonUp, Button: button);
            case "axis":
                if (parts.Length != 5 || !TryName(parts[3], out PadAxis axis)
                    || !float.TryParse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !(value >= -1f && value <= 1f))
                    throw new FormatException($"{where}: expected 'pad axis AXIS value' with AXIS one of {string.Join(' ', Enum.GetNames<PadAxis>())} and a value from -1 to 1.");
                return new(frame, InputAction.PadAxisMove, Axis: axis, Value: value);
            default:
                throw new FormatException($"{where}: expected 'pad connected', 'pad button' or 'pad axis', got '{what}'.");
        }
    }

    // A name, never a number: "3" or "South, North" would otherwise slip through as an enum value.
    private static bool TryName<T>(string word, out T value) where T : struct, Enum
    {
        value = default;
        foreach (char c in word) if (!char.IsAsciiLetter(c)) return false;
        return Enum.TryParse(word, ignoreCase: true, out value);
    }

    private static void CheckPadConnected(List<InputEvent> list, List<int> lines, string sourceName)
    {
        // In the order the events will be played: by frame, and in a frame as written.
        bool connected = false;
        foreach (int i in Enumerable.Range(0, list.Count).OrderBy(i => list[i].Frame))
        {
            switch (list[i].Action)
            {
                case InputAction.PadConnected: connected = true; break;
                case InputAction.PadDisconnected: connected = false; break;
                case InputAction.PadButtonDown or InputAction.PadButtonUp or InputAction.PadAxisMove when !connected:
                    throw new FormatException($"{sourceName}:{lines[i]}: the controller is not connected on frame {list[i].Frame} (a 'pad connected 1' line comes first).");
            }
        }
    }
}
