namespace Concentric.Engine;

/// <summary>
/// A bitmap in RGBA bytes, row by row from the top. Register it in the resources under the path that
/// <see cref="Image.Sprite"/> names; backends upload it once and again after <see cref="Touch"/>.
/// </summary>
public sealed class SpriteAsset
{
    public SpriteAsset(string name, int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"Sprite '{name}' needs {width * height * 4} bytes, not {pixels.Length}.", nameof(pixels));
        }

        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Changes whenever the pixels were changed, so a backend knows to upload again.</summary>
    public int Version { get; private set; }

    public void Touch() => Version++;

    /// <summary>Draws a sprite in code: the function gives the colour at each pixel centre in 0..1 units.</summary>
    public static SpriteAsset Generate(string name, int width, int height, Func<float, float, Color> shader)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var color = shader((x + 0.5f) / width, (y + 0.5f) / height);
                var i = (y * width + x) * 4;
                pixels[i] = ToByte(color.R);
                pixels[i + 1] = ToByte(color.G);
                pixels[i + 2] = ToByte(color.B);
                pixels[i + 3] = ToByte(color.A);
            }
        }

        return new SpriteAsset(name, width, height, pixels);
    }

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
