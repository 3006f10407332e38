/*
 * Decodes a polygon file into a flat list of rings, with coordinates in degrees and a flag for
 * holes. ReadRings walks the polygon headers and hands the node lists to ReadNodes; both share one
 * cursor by reference, so skipped content must still be read to its last byte. Line strings are
 * decoded but left out of the result.
 */
using System.Buffers.Binary;

namespace Brazenwings.Tools.WorldBuilder;

/// <summary>Reads the rings of a version-2 PN2 polygon file (big-endian; coordinates in half arc minutes).</summary>
internal static class Pn2
{
    const byte LineString = 0, LinearRing = 1, OuterBoundary = 2, InnerBoundary = 3, MultiGeometry = 4;

    public static List<Ring> ReadRings(string path)
    {
        var data = File.ReadAllBytes(path);
        int pos = 0;
        byte version = data[pos++];
        if (version != 2) throw new InvalidDataException($"{path}: PN2 version {version} is not supported");
        uint polygons = U32(data, ref pos);
        bool hasColour = data[pos++] != 0;
        var rings = new List<Ring>();
        uint previousId = 0;
        for (uint p = 0; p < polygons && pos < data.Length; p++)
        {
            byte flag = data[pos++];
            uint id = U32(data, ref pos);
            // The colour byte is present only where the id differs from the one before. With
            // previousId starting at 0, a first polygon with id 0 is read as having none.
            if (id != previousId && hasColour) pos++;
            previousId = id;
            if (flag != MultiGeometry)
            {
                uint nodes = U32(data, ref pos);
                var ring = ReadNodes(data, ref pos, nodes, flag == InnerBoundary);
                // The nodes had to be decoded even for a line string, since their length in bytes
                // is known only after reading the relative counts.
                if (flag != LineString) rings.Add(ring);
            }
            else
            {
                int count = data[pos++];
                for (int k = 0; k < count; k++)
                {
                    byte inner = data[pos++];
                    pos += 4;
                    uint nodes = U32(data, ref pos);
                    var ring = ReadNodes(data, ref pos, nodes, inner == InnerBoundary);
                    if (inner is LinearRing or OuterBoundary or InnerBoundary) rings.Add(ring);
                }
            }
        }
        return rings;
    }

    static Ring ReadNodes(byte[] data, ref int pos, uint absoluteNodes, bool hole)
    {
        var lon = new List<double>();
        var lat = new List<double>();
        for (uint a = 0; a < absoluteNodes; a++)
        {
            short la = I16(data, ref pos), lo = I16(data, ref pos), relative = I16(data, ref pos);
            lat.Add(la / 120.0);
            lon.Add(lo / 120.0);
            // Relative nodes are offsets from the absolute node, not from one another: with la =
            // 6000 (50 degrees) and dla = -12 the latitude is 5988 / 120 = 49.9. A count of zero
            // or less adds none.
            for (int r = 0; r < relative; r++)
            {
                sbyte dla = (sbyte)data[pos++], dlo = (sbyte)data[pos++];
                lat.Add((la + dla) / 120.0);
                lon.Add((lo + dlo) / 120.0);
            }
        }
        return new Ring(lon.ToArray(), lat.ToArray(), hole);
    }

    static uint U32(byte[] d, ref int pos) { uint v = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(pos)); pos += 4; return v; }
    static short I16(byte[] d, ref int pos) { short v = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(pos)); pos += 2; return v; }
}
