/*
 * Loads layer tables from text into a LayerCollisionMatrix and asks it about pairs, covering
 * numbered and named rows, comments, blank lines and four kinds of malformed line.
 */
namespace Brazenwings.Engine.Tests.Physics;

public class LayerCollisionMatrixTests
{
    /// <summary>
    /// Character i stands for layer i, counted from the left, so Row(8, 2) begins 1101111101.
    /// </summary>
    static string Row(params int[] ignored) =>
        new(Enumerable.Range(0, 32).Select(i => ignored.Contains(i) ? '0' : '1').ToArray());

    [Fact]
    public void A_table_row_turns_pairs_off_both_ways_and_leaves_the_rest_colliding()
    {
        var matrix = new LayerCollisionMatrix();
        // The callback turns a layer name into its number, and -1 means unknown.
        matrix.Load($"# bullets ignore each other and triggers\n8 {Row(8, 2)}\n\nwater {Row(15)}\n", name => name == "water" ? 4 : -1);
        Assert.False(matrix.Collides(8, 8));
        Assert.False(matrix.Collides(2, 8));
        Assert.False(matrix.Collides(15, 4));
        Assert.True(matrix.Collides(8, 15));
        Assert.True(matrix.Collides(0, 0));
    }

    [Theory]
    [InlineData("8 0101", "line 1")]
    [InlineData("# ok\n40 11111111111111111111111111111111", "line 2")]
    [InlineData("sky 11111111111111111111111111111111", "unknown layer")]
    [InlineData("1 1111111111111111111111111111111x", "not 0 or 1")]
    public void A_bad_line_is_reported_with_its_number_and_changes_nothing(string table, string message)
    {
        var matrix = new LayerCollisionMatrix();
        // A pair is switched off beforehand so that a failed load which reset the matrix would be
        // noticed.
        matrix.SetIgnored(3, 4, true);
        var error = Assert.Throws<FormatException>(() => matrix.Load(table, _ => -1));
        Assert.Contains(message, error.Message);
        Assert.False(matrix.Collides(3, 4));
        Assert.True(matrix.Collides(1, 1));
    }
}
