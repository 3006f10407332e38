/*
 * Parses the header of a netCDF file held in memory and decodes variable data from it on request.
 * The constructor walks the header once, in file order, moving a shared cursor, pos, through the
 * Read helpers, so a call out of turn would misread what follows. Callers then look a variable up
 * with Get and pass it to Values, which works from the stored offset and leaves the cursor alone.
 * Numbers come back as doubles just as stored, with no scaling attribute applied.
 */
using System.Buffers.Binary;
using System.Text;

namespace Brazenwings.Tools.WorldBuilder;

/// <summary>Minimal reader of classic and 64-bit-offset netCDF files: dimensions, variables and their raw values.</summary>
internal sealed class NetCdf3
{
    /// <summary>
    /// DimIds index into Dimensions, Type is a code that TypeSize understands, and Begin counts
    /// bytes from the start of the file.
    /// </summary>
    public sealed record Variable(string Name, int[] DimIds, int Type, long Begin, long Size, Dictionary<string, object> Attributes);

    readonly byte[] data;
    public List<(string Name, int Length)> Dimensions { get; } = new();
    public List<Variable> Variables { get; } = new();
    int recordCount;
    int pos;
    readonly bool offset64;

    public NetCdf3(byte[] bytes)
    {
        data = bytes;
        if (bytes.Length < 8 || bytes[0] != 'C' || bytes[1] != 'D' || bytes[2] != 'F' || (bytes[3] != 1 && bytes[3] != 2))
            throw new InvalidDataException("not a classic netCDF file");
        offset64 = bytes[3] == 2;
        pos = 4;
        recordCount = ReadInt();
        ReadDimensions();
        // The global attributes are parsed only to move the cursor past them; the result is
        // dropped.
        ReadAttributes();
        ReadVariables();
    }

    int ReadInt() { int v = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos)); pos += 4; return v; }

    string ReadName()
    {
        int n = ReadInt();
        string s = Encoding.UTF8.GetString(data, pos, n);
        // Names are padded to a multiple of four bytes, so a length of 5 moves the cursor by 8.
        pos += (n + 3) & ~3;
        return s;
    }

    void ReadDimensions()
    {
        int tag = ReadInt(), count = ReadInt();
        if (tag == 0 && count == 0) return;
        for (int i = 0; i < count; i++) Dimensions.Add((ReadName(), ReadInt()));
    }

    Dictionary<string, object> ReadAttributes()
    {
        var result = new Dictionary<string, object>();
        int tag = ReadInt(), count = ReadInt();
        if (tag == 0 && count == 0) return result;
        for (int i = 0; i < count; i++)
        {
            string name = ReadName();
            int type = ReadInt(), n = ReadInt();
            int size = TypeSize(type) * n;
            // Text becomes a string without its trailing NULs; other types become a double[], even
            // for a single value. ReadValues does not move the cursor, hence the padded step
            // below.
            object value = type == 2 ? Encoding.UTF8.GetString(data, pos, n).TrimEnd('\0') : ReadValues(type, pos, n);
            pos += (size + 3) & ~3;
            result[name] = value;
        }
        return result;
    }

    void ReadVariables()
    {
        int tag = ReadInt(), count = ReadInt();
        if (tag == 0 && count == 0) return;
        for (int i = 0; i < count; i++)
        {
            string name = ReadName();
            int nd = ReadInt();
            var dims = new int[nd];
            for (int d = 0; d < nd; d++) dims[d] = ReadInt();
            var atts = ReadAttributes();
            int type = ReadInt();
            // Going through uint keeps values of 2^31 and above from turning negative when widened
            // to long.
            long size = (uint)ReadInt();
            long begin;
            if (offset64) { begin = BinaryPrimitives.ReadInt64BigEndian(data.AsSpan(pos)); pos += 8; }
            else begin = (uint)ReadInt();
            Variables.Add(new Variable(name, dims, type, begin, size, atts));
        }
    }

    static int TypeSize(int type) => type switch { 1 or 2 => 1, 3 => 2, 4 or 5 => 4, 6 => 8, _ => throw new InvalidDataException($"netCDF type {type}") };

    double[] ReadValues(int type, long at, long n)
    {
        var values = new double[n];
        var span = data.AsSpan();
        for (long i = 0; i < n; i++)
        {
            // The offset is computed in long and narrowed with a check, so one too large for an
            // array index throws instead of wrapping round.
            int o = checked((int)(at + i * TypeSize(type)));
            values[i] = type switch
            {
                1 => (sbyte)data[o],
                3 => BinaryPrimitives.ReadInt16BigEndian(span[o..]),
                4 => BinaryPrimitives.ReadInt32BigEndian(span[o..]),
                5 => BinaryPrimitives.ReadSingleBigEndian(span[o..]),
                6 => BinaryPrimitives.ReadDoubleBigEndian(span[o..]),
                _ => throw new InvalidDataException($"netCDF type {type}"),
            };
        }
        return values;
    }

    public Variable Get(string name) => Variables.FirstOrDefault(v => v.Name == name)
        ?? throw new InvalidDataException($"netCDF variable {name} not found");

    /// <summary>All values of a non-record variable, in file order (last dimension fastest).</summary>
    public double[] Values(Variable v)
    {
        long n = 1;
        // Length 0 marks the record dimension, whose real length is recordCount. A scalar has no
        // dimensions and keeps n = 1.
        foreach (int d in v.DimIds) n *= Dimensions[d].Length == 0 ? recordCount : Dimensions[d].Length;
        return ReadValues(v.Type, v.Begin, n);
    }
}
