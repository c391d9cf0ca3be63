/*
 * Paints the window icon into a byte array, four bytes per pixel, and probes chosen pixels: clear
 * corners, a warm left half, a cold right half and a smoothed edge.
 */
namespace Elemorph.Desktop.Tests;

public class WindowIconTests
{
    [Fact]
    public void The_icon_is_a_round_two_coloured_face_on_a_transparent_ground()
    {
        byte[] px = WindowIcon.Paint();
        int size = WindowIcon.Size;
        Assert.Equal(size * size * 4, px.Length);
        (byte R, byte G, byte B, byte A) At(int x, int y) => (px[(y * size + x) * 4], px[(y * size + x) * 4 + 1], px[(y * size + x) * 4 + 2], px[(y * size + x) * 4 + 3]);

        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
        {
            Assert.Equal(0, At(x, y).A);
        }
        // Both probes share row 44 and use fixed columns, so they must be moved if the icon's size
        // or layout changes.
        var left = At(14, 44);
        var right = At(50, 44);
        Assert.Equal(255, left.A);
        Assert.Equal(255, right.A);
        Assert.True(left.R > 200 && left.B < 100, $"the left half should be fire: {left}");
        Assert.True(right.B > 200 && right.R < 150, $"the right half should be ice: {right}");
        // Edge pixels are blended, not cut out: some coverage is partial.
        Assert.Contains(Enumerable.Range(0, size * size), i => px[i * 4 + 3] is > 0 and < 255);
    }
}
