namespace Shardfall.Engine.Rendering;

/// <summary>
/// Material property names turned into small integers once, so per-frame lookups compare ints, not strings.
/// The names are the game's: "_Color", "_OutlineColor", "_FillAmount", "_WobbleX", "_WobbleZ", "_Tint".
/// </summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_names = new();
    private static readonly Lock s_lock = new();

    /// <summary>"_Color": the surface colour, linear RGBA 0..1 (alpha for glass).</summary>
    public static readonly int Color = ToId("_Color");
    /// <summary>"_OutlineColor": the colour of the toon outline.</summary>
    public static readonly int OutlineColor = ToId("_OutlineColor");
    /// <summary>
    /// "_OutlineWidth": how far the toon outline stands out from the surface, in metres (0: no outline).
    /// </summary>
    public static readonly int OutlineWidth = ToId("_OutlineWidth");
    /// <summary>"_FillAmount": how full a liquid is, 0 empty to 1 full.</summary>
    public static readonly int FillAmount = ToId("_FillAmount");
    /// <summary>"_WobbleX": the slope of a liquid's surface along x (the slosh).</summary>
    public static readonly int WobbleX = ToId("_WobbleX");
    /// <summary>"_WobbleZ": the slope of a liquid's surface along z (the slosh).</summary>
    public static readonly int WobbleZ = ToId("_WobbleZ");
    /// <summary>"_Tint": multiplied into the colour of glass.</summary>
    public static readonly int Tint = ToId("_Tint");
    /// <summary>"_Glossiness": the strength of glass's highlight, 0..1.</summary>
    public static readonly int Glossiness = ToId("_Glossiness");
    /// <summary>"_SurfaceColor": the colour of a liquid's top surface; negative: a lighter "_Color".</summary>
    public static readonly int SurfaceColor = ToId("_SurfaceColor");
    /// <summary>Toon floors: x = tile size in metres (0: plain), y = how much darker every other tile is, z = trim width (of the face).</summary>
    public static readonly int Pattern = ToId("_Pattern");
    /// <summary>"_TrimColor": the colour of a toon floor's trim along its edges.</summary>
    public static readonly int TrimColor = ToId("_TrimColor");

    /// <summary>The id of a property name; the same name always gives the same id.</summary>
    public static int ToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (s_lock)
        {
            if (s_ids.TryGetValue(name, out int id)) return id;
            id = s_names.Count;
            s_names.Add(name);
            s_ids[name] = id;
            return id;
        }
    }

    /// <summary>The name of the property of id <paramref name="id"/>; "#id" for an id no name was given.</summary>
    public static string NameOf(int id)
    {
        lock (s_lock) return (uint)id < (uint)s_names.Count ? s_names[id] : $"#{id}";
    }
}

internal enum PropertyType : byte { Float, Color, Vector }

/// <summary>A short list of (id → value) entries; floats live in X. Linear search: a material holds a handful.</summary>
internal sealed class PropertyTable
{
    private int[] _ids = new int[8];
    private System.Numerics.Vector4[] _values = new System.Numerics.Vector4[8];
    private PropertyType[] _types = new PropertyType[8];

    public int Count { get; private set; }

    public int IndexOf(int id)
    {
        for (int i = 0; i < Count; i++) if (_ids[i] == id) return i;
        return -1;
    }

    public bool TryGet(int id, out System.Numerics.Vector4 value)
    {
        int i = IndexOf(id);
        if (i < 0) { value = default; return false; }
        value = _values[i];
        return true;
    }

    public void Set(int id, System.Numerics.Vector4 value, PropertyType type)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            if (Count == _ids.Length)
            {
                Array.Resize(ref _ids, Count * 2);
                Array.Resize(ref _values, Count * 2);
                Array.Resize(ref _types, Count * 2);
            }
            i = Count++;
            _ids[i] = id;
        }
        _values[i] = value;
        _types[i] = type;
    }

    public bool Remove(int id)
    {
        int i = IndexOf(id);
        if (i < 0) return false;
        Count--;
        _ids[i] = _ids[Count];
        _values[i] = _values[Count];
        _types[i] = _types[Count];
        return true;
    }

    public void Clear() => Count = 0;

    public void CopyFrom(PropertyTable other)
    {
        Clear();
        for (int i = 0; i < other.Count; i++) Set(other._ids[i], other._values[i], other._types[i]);
    }

    public int IdAt(int i) => _ids[i];
    public PropertyType TypeAt(int i) => _types[i];
    public System.Numerics.Vector4 ValueAt(int i) => _values[i];
}
