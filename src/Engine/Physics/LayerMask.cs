/*
 * Holds a layer set in one int, so masks combine with plain bit operators; names and numbers are
 * resolved through the process-wide table in Layers.
 */
namespace Lanternfield.Engine;

/// <summary>A set of physics layers as bits (bit n = layer n). Converts to and from int.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>Every layer.</summary>
    public const int Everything = 0x7FFFFFFF;

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; an unknown name adds nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = Layers.Find(n);
            // Find gives -1 for an unknown name, and shifting by -1 would set bit 31, which is no
            // layer. "Default" with "Ignore Raycast" gives 1 | 4 = 5.
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    public static int NameToLayer(string layerName) => Layers.Find(layerName);

    public static string LayerToName(int layer) => Layers.NameOf(layer);

    /// <summary>
    /// The range test must precede the shift: C# wraps int shift counts at 32, so layer 32 would
    /// read layer 0's bit.
    /// </summary>
    public readonly bool Contains(int layer) => layer >= 0 && layer < Layers.Count && (value & (1 << layer)) != 0;

    /// <summary>
    /// Compares raw bits, so -1 and Everything differ although Contains answers alike for both.
    /// </summary>
    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;

    public override readonly string ToString() => $"LayerMask({value})";
}
