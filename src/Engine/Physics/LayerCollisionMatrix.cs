using System.Globalization;

namespace Brazenwings.Engine;

/// <summary>
/// Which of the 32 layers collide with which. Symmetric; every pair collides until told otherwise.
/// </summary>
internal sealed class LayerCollisionMatrix
{
    public const int LayerCount = 32;

    // Bit j of rows[i] set: layers i and j do NOT collide.
    readonly uint[] rows = new uint[LayerCount];

    public bool Collides(int a, int b) => (rows[a & 31] & (1u << (b & 31))) == 0;

    public void SetIgnored(int a, int b, bool ignore)
    {
        Check(a);
        Check(b);
        if (ignore)
        {
            rows[a] |= 1u << b;
            rows[b] |= 1u << a;
        }
        else
        {
            rows[a] &= ~(1u << b);
            rows[b] &= ~(1u << a);
        }
    }

    public void Reset() => Array.Clear(rows);

    /// <summary>
    /// Reads a settings table: one line per layer, "layer bits", where layer is a number or a layer name and
    /// bits holds 32 characters '1' (collides) or '0' (ignored) for layers 0 to 31. Blank lines and lines
    /// starting with '#' are skipped; rows not given keep colliding with everything. A bad line leaves the
    /// matrix as it was and throws with its line number.
    /// </summary>
    public void Load(string text, Func<string, int> layerByName)
    {
        var next = new uint[LayerCount];
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2) throw Bad(n, "expected a layer and 32 digits");
            var layer = int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)
                ? number
                : layerByName(parts[0]);
            if (layer is < 0 or >= LayerCount) throw Bad(n, $"unknown layer '{parts[0]}'");
            var bits = parts[1];
            if (bits.Length != LayerCount) throw Bad(n, "expected 32 digits");
            for (var j = 0; j < LayerCount; j++)
            {
                if (bits[j] == '0')
                {
                    next[layer] |= 1u << j;
                    next[j] |= 1u << layer;
                }
                else if (bits[j] != '1') throw Bad(n, $"'{bits[j]}' is not 0 or 1");
            }
        }
        Array.Copy(next, rows, LayerCount);
    }

    static FormatException Bad(int lineIndex, string why) =>
        new($"collision matrix line {lineIndex + 1}: {why}");

    static void Check(int layer)
    {
        if (layer is < 0 or >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }
}
