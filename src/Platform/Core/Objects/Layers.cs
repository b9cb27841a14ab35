namespace Roamtown.Platform;

/// <summary>
/// Named physics and render layers (0..31). The engine names the layers it reads itself; the game names its own
/// with <see cref="Name"/> at start.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int Vehicle = 3;
    public const int UI = 5;

    public const string DefaultName = "Default";
    /// <summary>The layer the vehicle package puts its cars on.</summary>
    public const string VehicleName = "Vehicle";
    public const string UIName = "UI";

    private static readonly string?[] s_names = new string?[32];

    static Layers() => ResetNames();

    private static void ResetNames()
    {
        Array.Clear(s_names);
        s_names[Default] = DefaultName;
        s_names[Vehicle] = VehicleName;
        s_names[UI] = UIName;
    }

    /// <summary>
    /// Gives a fixed layer index a name. False (logged) when the index is out of range or already carries another
    /// name; naming a layer again with its own name is allowed.
    /// </summary>
    public static bool Name(int layer, string name)
    {
        if (layer is < 0 or >= 32 || string.IsNullOrEmpty(name))
        {
            Log.Error("[Layers] cannot name layer " + layer + " \"" + name + "\"");
            return false;
        }
        if (string.Equals(s_names[layer], name, StringComparison.Ordinal)) return true;
        if (s_names[layer] is not null || NameToLayer(name) >= 0)
        {
            Log.Error("[Layers] layer " + layer + " is \"" + s_names[layer] + "\", not renamed to \"" + name + "\"");
            return false;
        }
        s_names[layer] = name;
        return true;
    }

    /// <summary>The index of a layer name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < s_names.Length; i++)
        {
            if (string.Equals(s_names[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer index, or "" for an unnamed or out-of-range index.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] ?? "" : "";

    /// <summary>Names a free layer for content; returns its index, or the existing index of that name.</summary>
    public static int Define(string name)
    {
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        for (int i = 8; i < s_names.Length; i++)
        {
            if (s_names[i] is null)
            {
                s_names[i] = name;
                return i;
            }
        }
        Log.Error("[Layers] no free layer for " + name);
        return -1;
    }

    /// <summary>Sets the layer of an object, and of all its descendants when asked.</summary>
    public static void SetLayer(SceneObject obj, int layer, bool includeChildren)
    {
        obj.Layer = layer;
        if (!includeChildren) return;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i).SceneObject, layer, true);
    }
}

/// <summary>A set of layers as a bit mask.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask All = new(~0);
    public static readonly LayerMask None = new(0);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public LayerMask With(int layer) => layer is >= 0 and < 32 ? new LayerMask(Value | (1 << layer)) : this;

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        int v = 0;
        foreach (var n in names)
        {
            int l = Layers.NameToLayer(n);
            if (l >= 0) v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public static LayerMask Of(params int[] layers)
    {
        int v = 0;
        foreach (var l in layers) if (l is >= 0 and < 32) v |= 1 << l;
        return new LayerMask(v);
    }

    public static implicit operator int(LayerMask m) => m.Value;
}
