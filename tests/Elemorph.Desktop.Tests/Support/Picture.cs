using Raylib_cs;

namespace Elemorph.Desktop.Tests.Support;

/// <summary>A PNG the app wrote, read back for pixel checks.</summary>
public sealed class Picture : IDisposable
{
    private readonly Image _image;

    public Picture(string path)
    {
        _image = Raylib.LoadImage(path);
        Assert.True(_image.Width > 0, $"could not read {path}");
    }

    public int Width => _image.Width;

    public int Height => _image.Height;

    /// <summary>Pixel at x, y from the top left, as the PNG stores it.</summary>
    public Color At(int x, int y) => Raylib.GetImageColor(_image, x, y);

    public int Count(int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (test(At(x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }

    public void Dispose() => Raylib.UnloadImage(_image);
}
