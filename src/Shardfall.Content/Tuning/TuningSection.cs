using Shardfall.Content.Loading;

namespace Shardfall.Content.Tuning;

/// <summary>
/// One section of content/tuning.json: the values the file gives for the component <typeparamref name="T"/>,
/// read, checked and applied through the section's one declaration of each value (its name, where it lands and
/// what it may be). A value left out keeps the component's own default.
/// </summary>
public abstract class TuningSection<T> where T : class
{
    private readonly Dictionary<string, object> _given = new(StringComparer.Ordinal);

    /// <summary>The designer's "_notes": why the values are what they are.</summary>
    public string? Notes { get; internal set; }

    /// <summary>Every value the section knows, in the order they are checked.</summary>
    internal abstract IReadOnlyList<TuningValue<T>> Values { get; }

    /// <summary>The number the file gives for <paramref name="name"/>, or null when it leaves it out.</summary>
    /// <exception cref="ArgumentException">when the section declares no number of that name.</exception>
    public float? Number(string name)
    {
        if (Find(name) == null) throw new ArgumentException($"the section has no value '{name}'", nameof(name));
        return _given.TryGetValue(name, out var value) && value is float number ? number : null;
    }

    /// <summary>Sets every value given here on <paramref name="target"/> (the rest keep what it has) and returns it.</summary>
    public T ApplyTo(T target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var value in Values)
            if (_given.TryGetValue(value.Name, out var given)) target = value.Apply(target, given);
        return target;
    }

    /// <summary>Reports every problem of the section, which stands at <paramref name="path"/> ("$.movement").</summary>
    internal void Validate(ContentChecker check, string path)
    {
        foreach (var value in Values) value.Check(check, $"{path}.{value.Name}", _given.GetValueOrDefault(value.Name));
        CheckTogether(check, path);
    }

    /// <summary>The rules between two or more values (a bound above its start); each value's own rule is checked already.</summary>
    private protected virtual void CheckTogether(ContentChecker check, string path) { }

    internal TuningValue<T>? Find(string name)
    {
        foreach (var value in Values)
            if (string.Equals(value.Name, name, StringComparison.Ordinal)) return value;
        return null;
    }

    internal object? Given(string name) => _given.GetValueOrDefault(name);

    internal void Give(string name, object value) => _given[name] = value;
}
