/*
 * Declares the attributes that game classes and fields carry, and the table of layer names. An
 * attribute here only stores its constructor arguments and acts on nothing by itself; code that
 * looks it up by reflection gives it its effect. LayerMask is the part with behaviour: its
 * instances are plain bit sets, while the 32 names are one static table behind SetLayerName,
 * LayerToName, NameToLayer and GetMask. Names are looked up at the moment of the call, so they
 * must be set before masks are built from them.
 */
namespace Brazenwings.Engine;

public enum Space { World = 0, Self = 1 }

/// <summary>AddComponent adds the listed components first when the object lacks them.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponent : Attribute
{
    public Type? m_Type0;
    public Type? m_Type1;
    public Type? m_Type2;

    public RequireComponent(Type requiredComponent) { m_Type0 = requiredComponent; }
    public RequireComponent(Type requiredComponent, Type requiredComponent2) { m_Type0 = requiredComponent; m_Type1 = requiredComponent2; }

    public RequireComponent(Type requiredComponent, Type requiredComponent2, Type requiredComponent3)
    {
        m_Type0 = requiredComponent;
        m_Type1 = requiredComponent2;
        m_Type2 = requiredComponent3;
    }

    /// <summary>
    /// Always yields three entries, with null for the slots a shorter constructor left unset, so a
    /// reader has to skip nulls. A class that needs more than three can carry the attribute several
    /// times.
    /// </summary>
    internal IEnumerable<Type?> Types => [m_Type0, m_Type1, m_Type2];
}

/// <summary>An object holds at most one component of the marked class.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DisallowMultipleComponent : Attribute { }

// Authoring attributes the game code carries; the engine reads none of them except SerializeField on copy.
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute { }

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class HideInInspector : Attribute { }

[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class HeaderAttribute(string header) : Attribute
{
    public readonly string header = header;
}

[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class SpaceAttribute : Attribute
{
    public readonly float height;
    public SpaceAttribute() { height = 8f; }
    public SpaceAttribute(float height) { this.height = height; }
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class RangeAttribute(float min, float max) : Attribute
{
    public readonly float min = min;
    public readonly float max = max;
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class MinAttribute(float min) : Attribute
{
    public readonly float min = min;
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class TooltipAttribute(string tooltip) : Attribute
{
    public readonly string tooltip = tooltip;
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class TextAreaAttribute : Attribute
{
    public TextAreaAttribute() { }
    public TextAreaAttribute(int minLines, int maxLines) { }
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class MultilineAttribute : Attribute
{
    public MultilineAttribute() { }
    public MultilineAttribute(int lines) { }
}

[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ContextMenu(string itemName) : Attribute
{
    public readonly string menuItem = itemName;
}

[AttributeUsage(AttributeTargets.Class)]
public sealed class ExecuteInEditMode : Attribute { }

[AttributeUsage(AttributeTargets.Class)]
public sealed class AddComponentMenu(string menuName) : Attribute
{
    public readonly string componentMenu = menuName;
}

/// <summary>Named layers 0..31 and masks over them.</summary>
public struct LayerMask
{
    /// <summary>
    /// Shared by the whole process and indexed by layer number; a null entry is a layer without a
    /// name.
    /// </summary>
    static readonly string[] Names = BuildNames();

    static string[] BuildNames()
    {
        var names = new string[32];
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        // The cockpit overlay's shared part lives here.
        names[10] = "Carrier";
        return names;
    }

    int m_Mask;

    public int value { readonly get => m_Mask; set => m_Mask = value; }

    /// <summary>
    /// The number is the bit set, not a layer index: layer 5 alone is the mask 32. Converting 5 to
    /// a LayerMask therefore selects layers 0 and 2.
    /// </summary>
    public static implicit operator int(LayerMask mask) => mask.m_Mask;
    public static implicit operator LayerMask(int intVal) => new() { m_Mask = intVal };

    /// <summary>Names a layer (the game's content sets its own layer names at start-up).</summary>
    public static void SetLayerName(int layer, string? name)
    {
        // Writing outside 0..31 throws, whereas LayerToName answers such a number with an empty
        // string. Passing null as the name makes the layer unnamed again.
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        Names[layer] = name!;
    }

    public static string LayerToName(int layer) => layer is >= 0 and <= 31 ? Names[layer] ?? "" : "";

    /// <summary>
    /// Compares exactly, letter case included, and returns the lowest matching layer, or -1 when
    /// there is none.
    /// </summary>
    public static int NameToLayer(string layerName)
    {
        for (var i = 0; i < 32; i++) if (Names[i] == layerName) return i;
        return -1;
    }

    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var layer = NameToLayer(n);
            // Unknown names are skipped; shifting by their -1 would set bit 31 instead.
            // GetMask("Water", "UI") gives 16 | 32 = 48.
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
