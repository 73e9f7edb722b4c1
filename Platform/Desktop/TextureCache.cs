/*
 * Keeps one graphics-device copy per engine texture. Get uploads a texture on first use and marks
 * its copy as part of the current picture. BeginPicture drops the copies of destroyed textures and
 * clears the marks, so ReleaseUnused can later tell which copies the picture did not need.
 */
using Microsoft.Xna.Framework.Graphics;
using Texture = Qel.Engine.Texture;

namespace Qel.Desktop;

/// <summary>The graphics device's copies of the engine's textures, made when they are first drawn.</summary>
internal sealed class TextureCache(GraphicsDevice device) : IDisposable
{
    private readonly Dictionary<Texture, Copy> _copies = [];

    // Shared by the uploads of one picture, and let go after it.
    private byte[] _scratch = [];

    public Texture2D Get(Texture texture)
    {
        if (!_copies.TryGetValue(texture, out var copy))
            _copies[texture] = copy = new Copy(Upload(texture));

        copy.IsInPicture = true;
        return copy.Texture;
    }

    public void BeginPicture()
    {
        _scratch = [];
        Release(static (texture, _) => texture.IsDestroyed);
        foreach (var copy in _copies.Values)
            copy.IsInPicture = false;
    }

    /// <summary>
    /// Call it after the picture is drawn: straight after BeginPicture no copy is marked, and all
    /// would go.
    /// </summary>
    public void ReleaseUnused() => Release(static (_, copy) => !copy.IsInPicture);

    public void Dispose() => Release(static (_, _) => true);

    private void Release(Func<Texture, Copy, bool> isUnwanted)
    {
        foreach (var (texture, copy) in _copies)
        {
            // Dictionary allows entries to be removed while it is enumerated, so no separate list
            // is needed.
            if (isUnwanted(texture, copy) && _copies.Remove(texture))
                copy.Texture.Dispose();
        }
    }

    /// <summary>Premultiplied, so that filtering draws no dark fringes, and with mip levels for small windows.</summary>
    private Texture2D Upload(Texture texture)
    {
        var (width, height) = (texture.Width, texture.Height);
        var copy = new Texture2D(device, width, height, mipmap: true, SurfaceFormat.Color);
        // The buffer only grows here and may be longer than this picture needs, so later steps go
        // by width and height, not by its length.
        if (_scratch.Length < texture.Pixels.Length)
            _scratch = new byte[texture.Pixels.Length];

        var pixels = _scratch;
        Premultiply(texture.Pixels, pixels);
        for (var level = 0; level < copy.LevelCount; level++)
        {
            // Halve then shrinks the same bytes for the next level: 5 by 3 is followed by 2 by 1
            // and 1 by 1, the sizes the device expects.
            copy.SetData(level, null, pixels, 0, 4 * width * height);
            (width, height) = Halve(pixels, width, height);
        }

        return copy;
    }

    private static void Premultiply(ReadOnlySpan<byte> source, Span<byte> target)
    {
        source.CopyTo(target);
        for (var pixel = 0; pixel < source.Length; pixel += 4)
        {
            var alpha = source[pixel + 3];
            // Opaque pixels skip the loop and keep the copied values. Adding 127 rounds to
            // nearest: 200 at alpha 128 gives 25727 / 255 = 100.
            for (var channel = pixel; alpha != byte.MaxValue && channel < pixel + 3; channel++)
                target[channel] = (byte)((source[channel] * alpha + 127) / 255);
        }
    }

    /// <summary>In place: each pixel is written behind the four that it is made of.</summary>
    private static (int Width, int Height) Halve(Span<byte> pixels, int width, int height)
    {
        var (halfWidth, halfHeight) = (Math.Max(width / 2, 1), Math.Max(height / 2, 1));
        // Byte steps to the neighbours. A side of 1 has no neighbour, so a step of 0 averages the
        // pixel with itself. With an odd side above 1, the last column or row is left out.
        var (right, below) = (width > 1 ? 4 : 0, height > 1 ? 4 * width : 0);
        var target = 0;
        for (var y = 0; y < halfHeight; y++)
        {
            for (var x = 0; x < halfWidth; x++)
            {
                // Twice x and twice y, at 4 bytes a pixel: in a picture 4 wide, x = 1 and y = 1
                // give byte 40, which is column 2 of row 2.
                var corner = 8 * (y * width + x);
                for (var at = corner; at < corner + 4; at++)
                {
                    var sum = pixels[at] + pixels[at + right] + pixels[at + below] + pixels[at + below + right];
                    // Adding 2 rounds to nearest: 255, 255, 0 and 0 give 512 / 4 = 128.
                    pixels[target++] = (byte)((sum + 2) / 4);
                }
            }
        }

        return (halfWidth, halfHeight);
    }

    private sealed class Copy(Texture2D texture)
    {
        public Texture2D Texture => texture;

        public bool IsInPicture { get; set; }
    }
}
