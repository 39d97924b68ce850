/*
 * Draws the widgets for a piece's fields on each ImGui frame and turns finished edits into
 * SegmentEditor commands. FieldEditorFor picks a widget by the field's editor kind and calls
 * itself for list entries and record members, growing the path as it goes ("gates[0].value"). A
 * value being dragged lives in _held, and one being typed in _fieldText, both keyed by path,
 * because the piece does not change until the edit ends. Commit and the text and colour editors
 * then call _editor.Set, so one drag is one undo step.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using ImGuiNET;
using Shardfall.Editor.Model;

namespace Shardfall.Editor.Window;

/// <summary>The editors of one piece's fields in the property panel, as the field model describes them.</summary>
public sealed partial class EditorWindow
{
    /// <summary>The values being dragged or typed, by field path, until the edit ends and becomes one command.</summary>
    private readonly Dictionary<string, object> _held = new();

    /// <summary>
    /// One field's editor as the field model describes it, writing to <paramref name="path"/>: drags within the
    /// check's range, combo boxes of the accepted values, three numbers for a vector, the palette for a colour,
    /// a row per entry of a list; a JSON text box for anything else. A drag becomes one command when it ends.
    /// </summary>
    private void FieldEditorFor(int id, JsonObject piece, JsonObject template, FieldDescription field, string path, string label)
    {
        // Null here means the piece leaves the field out. The number and vector widgets then start
        // from the palette template's value, while the combo boxes look only at the piece's own
        // value and read "(default)".
        var value = FieldPath.Get(piece, path);
        bool unset = value == null;
        var shown = value ?? FieldPath.Get(template, path);
        // ImGui draws the label to the right of the widget, so the rest of the width is left for
        // it and the "x" button.
        float width = ImGui.GetContentRegionAvail().X * 0.62f;
        ImGui.SetNextItemWidth(width);
        switch (field.Editor)
        {
            case FieldEditor.Number:
            {
                var range = field.Range!.Value;
                // The value comes from the drag in progress, else the piece or template, else zero
                // brought into the range: a range of 1 to 10 starts at 1. Unboxing needs the exact
                // type, so this branch must store a float under its path.
                float v = _held.TryGetValue(path, out var held) ? (float)held : shown is JsonValue j && j.TryGetValue(out float f) ? f : (float)Math.Clamp(0, range.Min, range.Max);
                // An open minimum is itself not allowed, so the drag stops 0.01 above it.
                float min = (float)(range.MinOpen ? range.Min + 0.01 : range.Min), max = (float)range.Max;
                // Wide ranges drag faster, within limits: 0 to 20 gives 0.05 per pixel, while 0 to
                // 100 would give 0.25 and is held to 0.1.
                float speed = Math.Clamp((max - min) / 400f, 0.005f, 0.1f);
                if (ImGui.DragFloat(label, ref v, speed, min, max, Format(path, unset, "%.3f"))) _held[path] = v;
                // This asks about the last widget drawn, so it must directly follow the drag.
                // Rounding to three decimals turns 1.23456 into 1.235 before it reaches the piece.
                if (ImGui.IsItemDeactivatedAfterEdit()) Commit(id, path, JsonValue.Create(MathF.Round(v, 3)));
                break;
            }
            case FieldEditor.Whole:
            {
                var range = field.Range!.Value;
                int v = _held.TryGetValue(path, out var held) ? (int)held : shown is JsonValue j && j.TryGetValue(out int n) ? n : (int)Math.Clamp(0, range.Min, range.Max);
                // The cap keeps a maximum beyond the int range from overflowing the cast.
                if (ImGui.DragInt(label, ref v, 0.2f, (int)range.Min, (int)Math.Min(range.Max, int.MaxValue), Format(path, unset, "%d"))) _held[path] = v;
                if (ImGui.IsItemDeactivatedAfterEdit()) Commit(id, path, JsonValue.Create(v));
                break;
            }
            case FieldEditor.Vector:
            {
                var range = field.Range!.Value;
                // Only an array of exactly three plain values is read. Otherwise a range with an
                // open minimum starts at one on each axis, and other ranges at zero.
                var v = _held.TryGetValue(path, out var held) ? (Vector3)held
                    : shown is JsonArray { Count: 3 } a && a.All(e => e is JsonValue) ? new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>())
                    : field.Range!.Value.MinOpen ? Vector3.One : Vector3.Zero;
                float min = (float)(range.MinOpen ? range.Min + 0.01 : range.Min);
                if (ImGui.DragFloat3(label, ref v, 0.05f, min, (float)range.Max, Format(path, unset, "%.2f"))) _held[path] = v;
                // All three numbers are committed together, even when one axis was dragged, since
                // the field is set as a whole array.
                if (ImGui.IsItemDeactivatedAfterEdit())
                    Commit(id, path, new JsonArray(JsonValue.Create(MathF.Round(v.X, 3)), JsonValue.Create(MathF.Round(v.Y, 3)), JsonValue.Create(MathF.Round(v.Z, 3))));
                break;
            }
            case FieldEditor.Choice:
            {
                string? current = value is JsonValue j && j.TryGetValue(out string? text) ? text : null;
                if (ImGui.BeginCombo(label, current ?? "(default)"))
                {
                    // A pick is finished at the click, so it is committed at once and nothing goes
                    // into _held.
                    foreach (var choice in field.Choices!)
                        if (ImGui.Selectable(choice, choice == current)) Commit(id, path, JsonValue.Create(choice));
                    ImGui.EndCombo();
                }
                break;
            }
            case FieldEditor.Toggle:
            {
                // There are three states: when the field is unset, current is null, equals neither
                // true nor false, and no row is highlighted.
                bool? current = value is JsonValue j && j.TryGetValue(out bool b) ? b : null;
                if (ImGui.BeginCombo(label, current is { } c ? (c ? "yes" : "no") : "(default)"))
                {
                    if (ImGui.Selectable("yes", current == true)) Commit(id, path, JsonValue.Create(true));
                    if (ImGui.Selectable("no", current == false)) Commit(id, path, JsonValue.Create(false));
                    ImGui.EndCombo();
                }
                break;
            }
            // Returns instead of breaking, because the colour combo has its own "(default)" row
            // and needs no "x" button.
            case FieldEditor.Colour:
                ImGui.Text(label);
                ImGui.SameLine();
                ColorChoice(id, value is JsonValue cj && cj.TryGetValue(out string? colour) ? colour : null);
                return;
            case FieldEditor.List:
            case FieldEditor.Records:
            {
                // Only the piece's own list gets rows; a list left to its default shows just the
                // label and the add button.
                var list = value as JsonArray;
                ImGui.Text(unset ? label + " (default)" : label);
                ImGui.Indent();
                for (int i = 0; i < (list?.Count ?? 0); i++)
                {
                    // ImGui tells widgets apart by label, and rows repeat labels such as "x", so
                    // the index has to be part of their ID.
                    ImGui.PushID(i);
                    if (field.Editor == FieldEditor.Records)
                    {
                        ImGui.TextColored(Dim, $"{label} {i}");
                        ImGui.SameLine();
                        if (ImGui.SmallButton("x")) Commit(id, $"{path}[{i}]", null);
                        foreach (var member in field.Members!)
                        {
                            ImGui.PushID(member.Name);
                            // The template is looked up at the same indexed path, so an unset
                            // member can start from the template's entry in that place, if it has
                            // one.
                            FieldEditorFor(id, piece, template, member, $"{path}[{i}].{member.Name}", member.Name);
                            ImGui.PopID();
                        }
                    }
                    else
                    {
                        FieldEditorFor(id, piece, template, field.Item!, $"{path}[{i}]", $"{i}");
                    }
                    ImGui.PopID();
                }
                if (ImGui.SmallButton("+ add"))
                {
                    // A new entry repeats the last one (or the palette's first), so it passes the check as it stands.
                    var last = list is { Count: > 0 } ? list[^1] : (FieldPath.Get(template, path) as JsonArray) is { Count: > 0 } t ? t[0] : null;
                    // The copy is needed because a JsonNode can have only one parent. With nothing
                    // to repeat, the first accepted choice is used, or 0.
                    var entry = last?.DeepClone() ?? (field.Item?.Choices is { Count: > 0 } choices ? JsonValue.Create(choices[0]) : JsonValue.Create(0));
                    // An unset list is created whole with its first entry; an existing one is
                    // extended by writing one past its end, so two entries make the path end in
                    // "[2]".
                    Commit(id, list == null ? path : $"{path}[{list.Count}]", list == null ? new JsonArray(entry) : entry);
                }
                ImGui.Unindent();
                return;
            }
            default:
                TextFieldFor(id, piece, path, label);
                return;
        }
        // The reset button is for top-level fields that are set; a path with "[" lies inside a
        // list, where a record is taken out by the "x" on its own row.
        if (!unset && !path.Contains('['))
        {
            ImGui.SameLine();
            if (ImGui.SmallButton("x")) Commit(id, path, null);
        }
    }

    /// <summary>A field left to its default reads "default" until it is dragged or typed in.</summary>
    private string Format(string path, bool unset, string format) => unset && !_held.ContainsKey(path) ? "default" : format;

    /// <summary>
    /// Ends an edit; a null value removes the field. The held value is dropped before the set, so
    /// the next frame reads the piece again even if the set throws.
    /// </summary>
    private void Commit(int id, string path, JsonNode? value)
    {
        _held.Remove(path);
        Try(() => _editor.Set(id, path, value));
    }

    /// <summary>The JSON text box, for a field the field model has no editor for.</summary>
    private void TextFieldFor(int id, JsonObject piece, string path, string label)
    {
        var value = FieldPath.Get(piece, path);
        bool isText = value is JsonValue v && v.TryGetValue(out string? _);
        // The buffer is filled only when the path has none, so typing survives from frame to
        // frame; Properties clears the buffers when the piece or state changes.
        if (!_fieldText.TryGetValue(path, out var text))
        {
            text = value == null ? "" : isText ? value.GetValue<string>() : value.ToJsonString();
            _fieldText[path] = text;
        }
        if (ImGui.InputText(label, ref text, 512)) _fieldText[path] = text;
        if (ImGui.IsItemDeactivatedAfterEdit())
        {
            string entered = _fieldText[path].Trim();
            Try(() =>
            {
                // The first character decides: "12" and "[1, 2]" are parsed as JSON, "red" becomes
                // a string without needing quotes, and an empty box removes the field.
                JsonNode? parsed = entered.Length == 0 ? null : entered[0] is '[' or '{' or '-' or '.' or (>= '0' and <= '9') || entered is "true" or "false" ? ParseValue(entered) : JsonValue.Create(entered);
                _editor.Set(id, path, parsed);
            });
            _fieldText.Clear();
        }
    }

    /// <summary>
    /// Keeps the picker's colour between frames; it does not follow the selected piece's colour.
    /// </summary>
    private Vector3 _customColor = new(1f, 0.5f, 0.2f);

    /// <summary>A colour field: one of the course palette's names, or any colour as "#rrggbb".</summary>
    private void ColorChoice(int id, string? current)
    {
        // An unset colour, or one the palette cannot parse, shows as a grey swatch.
        var shown = current != null && Content.CoursePalette.TryParse(current, out var c) ? new Vector4(c.X, c.Y, c.Z, 1f) : new Vector4(0.5f, 0.5f, 0.5f, 1f);
        ImGui.ColorButton("##swatch", shown, ImGuiColorEditFlags.NoTooltip, new Vector2(18, 18));
        ImGui.SameLine();
        ImGui.SetNextItemWidth(ImGui.GetContentRegionAvail().X * 0.45f);
        if (ImGui.BeginCombo("##palette", current ?? "(default)"))
        {
            if (ImGui.Selectable("(default)", current == null)) Try(() => _editor.Set(id, "color", null));
            foreach (var name in Content.CoursePalette.Colors.Keys)
                if (ImGui.Selectable(name, name == current)) Try(() => _editor.Set(id, "color", JsonValue.Create(name)));
            ImGui.EndCombo();
        }
        ImGui.SameLine();
        ImGui.ColorEdit3("##custom", ref _customColor, ImGuiColorEditFlags.NoInputs);
        if (ImGui.IsItemDeactivatedAfterEdit())
        {
            // Clamping keeps each channel to two hex digits. The picker's starting colour (1, 0.5,
            // 0.2) becomes 255, 128 and 51, written "#ff8033".
            var rgb = Vector3.Clamp(_customColor, Vector3.Zero, Vector3.One) * 255f;
            string hex = $"#{(int)MathF.Round(rgb.X):x2}{(int)MathF.Round(rgb.Y):x2}{(int)MathF.Round(rgb.Z):x2}";
            Try(() => _editor.Set(id, "color", JsonValue.Create(hex)));
        }
    }

    /// <summary>
    /// Turns a parse failure, such as "[1, 2" with no closing bracket, into the EditorException
    /// that the editor's own methods throw for refused input.
    /// </summary>
    private static JsonNode? ParseValue(string text)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            throw new EditorException($"'{text}' is not a value (a number, true, [x, y, z] …)");
        }
    }
}
