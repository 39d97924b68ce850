using System.Text.Json;
using Shardfall.Content.Loading;

namespace Shardfall.Content.Tuning;

/// <summary>
/// One designer value of a tuning section, declared once: its JSON name, where it lands on the component
/// <typeparamref name="T"/> and what it may be. The section reads, checks and applies every value through its
/// declaration, so a value is never typed again as a record field, an apply line or a JSON path.
/// </summary>
internal abstract class TuningValue<T> where T : class
{
    private TuningValue(string name, bool required)
    {
        Name = name;
        Required = required;
    }

    /// <summary>The field's name in the section ("maxSlopeAngle").</summary>
    public string Name { get; }

    /// <summary>The component has no sensible default for it: the file must give it.</summary>
    public bool Required { get; }

    /// <summary>A number set on the component by <paramref name="set"/>.</summary>
    public static TuningValue<T> Number(string name, Action<T, float> set, TuningRule rule, bool required = false) =>
        new NumberValue(name, required, rule, (target, value) => { set(target, value); return target; });

    /// <summary>A number of settings held in a record: <paramref name="with"/> gives the record with the value.</summary>
    public static TuningValue<T> Number(string name, Func<T, float, T> with, TuningRule rule) => new NumberValue(name, false, rule, with);

    /// <summary>A switch (true or false) set on the component by <paramref name="set"/>.</summary>
    public static TuningValue<T> Switch(string name, Action<T, bool> set) => new SwitchValue(name, set);

    /// <summary>One of the names of <typeparamref name="TEnum"/>, spelt exactly, set on the component by <paramref name="set"/>.</summary>
    public static TuningValue<T> Choice<TEnum>(string name, Action<T, TEnum> set) where TEnum : struct, Enum => new ChoiceValue<TEnum>(name, set);

    /// <summary>
    /// The value at the reader (a null is a value left out). A value of the wrong kind throws the serializer's own
    /// complaint, so the file's error reads as for every other field.
    /// </summary>
    internal abstract object? Read(ref Utf8JsonReader reader);

    /// <summary>Reports what is wrong with <paramref name="given"/> (null: left out) at <paramref name="path"/>.</summary>
    internal abstract void Check(ContentChecker check, string path, object? given);

    /// <summary>The target with the value <paramref name="given"/> set.</summary>
    internal abstract T Apply(T target, object given);

    internal abstract void Write(Utf8JsonWriter writer, object given);

    private static JsonException NotA(Type type) => new($"The JSON value could not be converted to {type}.");

    private sealed class NumberValue(string name, bool required, TuningRule rule, Func<T, float, T> with) : TuningValue<T>(name, required)
    {
        internal override object? Read(ref Utf8JsonReader reader)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float value)) return value;
            throw NotA(typeof(float?));
        }

        internal override void Check(ContentChecker check, string path, object? given) => rule.Check(check, (float?)given, path, Required);
        internal override T Apply(T target, object given) => with(target, (float)given);
        internal override void Write(Utf8JsonWriter writer, object given) => writer.WriteNumberValue((float)given);
    }

    private sealed class SwitchValue(string name, Action<T, bool> set) : TuningValue<T>(name, required: false)
    {
        internal override object? Read(ref Utf8JsonReader reader) => reader.TokenType switch
        {
            JsonTokenType.Null => null,
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw NotA(typeof(bool?)),
        };

        internal override void Check(ContentChecker check, string path, object? given) { }

        internal override T Apply(T target, object given)
        {
            set(target, (bool)given);
            return target;
        }

        internal override void Write(Utf8JsonWriter writer, object given) => writer.WriteBooleanValue((bool)given);
    }

    private sealed class ChoiceValue<TEnum>(string name, Action<T, TEnum> set) : TuningValue<T>(name, required: false) where TEnum : struct, Enum
    {
        private static readonly string[] s_names = Enum.GetNames<TEnum>();

        internal override object? Read(ref Utf8JsonReader reader) => reader.TokenType switch
        {
            JsonTokenType.Null => null,
            JsonTokenType.String => reader.GetString(),
            _ => throw NotA(typeof(string)),
        };

        internal override void Check(ContentChecker check, string path, object? given)
        {
            // Exact spelling only: the names are the component's own.
            if (given is string text && Array.IndexOf(s_names, text) < 0)
                check.Error(path, $"unknown value '{text}' (expected one of: {string.Join(", ", s_names)})");
        }

        internal override T Apply(T target, object given)
        {
            if (Enum.TryParse<TEnum>((string)given, ignoreCase: false, out var value)) set(target, value);
            return target;
        }

        internal override void Write(Utf8JsonWriter writer, object given) => writer.WriteStringValue((string)given);
    }
}
