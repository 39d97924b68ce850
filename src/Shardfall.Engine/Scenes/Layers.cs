namespace Shardfall.Engine.Scenes;

/// <summary>
/// The 32 named layers and the collision matrix deciding which layers meet. Layers 0..5 are the engine's
/// own ("Default", "TransparentFX", "Ignore Raycast", "Ground", "Water", "UI"); the rest are free for content.
/// </summary>
public sealed class Layers
{
    /// <summary>Layer 0, "Default": where every object starts.</summary>
    public const int Default = 0;
    /// <summary>Layer 1, "TransparentFX": effects.</summary>
    public const int TransparentFX = 1;
    /// <summary>Layer 2, "Ignore Raycast": left out of the default mask of queries.</summary>
    public const int IgnoreRaycast = 2;
    /// <summary>Layer 3, "Ground": the floors and stairs the player rolls on.</summary>
    public const int Ground = 3;
    /// <summary>Layer 4, "Water".</summary>
    public const int Water = 4;
    /// <summary>Layer 5, "UI".</summary>
    public const int Ui = 5;

    /// <summary>Every layer except "Ignore Raycast": the default mask of queries.</summary>
    public const int DefaultQueryMask = ~(1 << IgnoreRaycast);

    private readonly string?[] _names = new string?[32];
    private readonly uint[] _collides = new uint[32];

    /// <summary>The engine's six named layers; every layer collides with every other.</summary>
    public Layers()
    {
        _names[Default] = "Default";
        _names[TransparentFX] = "TransparentFX";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[Ground] = "Ground";
        _names[Water] = "Water";
        _names[Ui] = "UI";
        Array.Fill(_collides, uint.MaxValue);
    }

    /// <summary>Layer number for a name, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of <paramref name="layer"/>; empty for an unnamed layer or a number outside 0..31.</summary>
    public string LayerToName(int layer) => (uint)layer < 32 ? _names[layer] ?? "" : "";

    /// <summary>Names a free layer. Naming an already named layer with its own name is a no-op.</summary>
    public void SetName(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer) throw new ArgumentException($"Layer name '{name}' is already layer {existing}.", nameof(name));
        _names[layer] = name;
    }

    /// <summary>Mask of the named layers; unknown names are an error.</summary>
    public int GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l < 0) throw new ArgumentException($"Unknown layer '{n}'.", nameof(names));
            mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>True when bodies on layers <paramref name="a"/> and <paramref name="b"/> (0..31) collide.</summary>
    public bool Collides(int a, int b) => (_collides[a] & (1u << b)) != 0;

    /// <summary>
    /// Lets layers <paramref name="a"/> and <paramref name="b"/> (0..31) collide or not, both ways round; physics
    /// re-reads its filters.
    /// </summary>
    public void SetCollides(int a, int b, bool collide)
    {
        if (collide) { _collides[a] |= 1u << b; _collides[b] |= 1u << a; }
        else { _collides[a] &= ~(1u << b); _collides[b] &= ~(1u << a); }
        Version++;
    }

    /// <summary>Grows on every change of the matrix (physics re-reads filters).</summary>
    public int Version { get; private set; }
}
