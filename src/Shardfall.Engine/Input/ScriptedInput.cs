using System.Globalization;
using System.Numerics;

namespace Shardfall.Engine.Input;

public enum InputAction { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp }

/// <summary>One scripted event: on frame <see cref="Frame"/>, do <see cref="Action"/>.</summary>
public readonly record struct InputEvent(long Frame, InputAction Action, Vector2 Position = default, Key Key = Key.None);

/// <summary>
/// Input from a list of timed events: tests, replays and recordings. Text form, one event a line:
/// <c>frame down|move|up x y</c> or <c>frame keydown|keyup KEY</c>; '#' starts a comment.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<InputEvent> _events = new();
    private int _next;

    public ScriptedInput(IEnumerable<InputEvent>? events = null)
    {
        if (events != null) _events.AddRange(events);
        _events.Sort((a, b) => a.Frame.CompareTo(b.Frame));
    }

    public IReadOnlyList<InputEvent> Events => _events;

    public ScriptedInput Add(InputEvent e)
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Frame > e.Frame) i--;
        _events.Insert(i, e);
        return this;
    }

    public ScriptedInput Down(long frame, float x, float y) => Add(new(frame, InputAction.PointerDown, new(x, y)));
    public ScriptedInput Move(long frame, float x, float y) => Add(new(frame, InputAction.PointerMove, new(x, y)));
    public ScriptedInput Up(long frame, float x, float y) => Add(new(frame, InputAction.PointerUp, new(x, y)));
    public ScriptedInput KeyDown(long frame, Key k) => Add(new(frame, InputAction.KeyDown, Key: k));
    public ScriptedInput KeyUp(long frame, Key k) => Add(new(frame, InputAction.KeyUp, Key: k));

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
            }
        }
    }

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

    /// <summary>Parses the text form; errors name the line.</summary>
    public static ScriptedInput Parse(string text, string sourceName = "script")
    {
        var list = new List<InputEvent>();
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
                default:
                    throw new FormatException($"{Where()}: unknown action '{parts[1]}'.");
            }
        }
        return new ScriptedInput(list);
    }
}
