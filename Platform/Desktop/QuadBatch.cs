/*
 * Gathers rectangles into one vertex array and sends them to the graphics device in batches. Begin
 * sets the transform and colour, Add writes four finished vertices per rectangle, and Flush draws
 * what has gathered. Add flushes by itself when the texture changes or the array is full, so the
 * last run stays undrawn until the owner calls Flush. FontStashSharp draws its glyphs through the
 * same path by way of DrawQuad, which keeps text and images in the order of their calls.
 */
using System.Numerics;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using Qel.Engine;
using Xna = Microsoft.Xna.Framework;

namespace Qel.Desktop;

/// <summary>Collects textured rectangles under any flat transform, and draws each run of one texture in one call.</summary>
internal sealed class QuadBatch(GraphicsDevice device) : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 1024;

    /// <summary>
    /// Two triangles per rectangle, over corners numbered left to right, then top to bottom:
    /// rectangle 1 gets 4, 5, 6, 5, 7, 6. The highest index is 4 * 1023 + 3 = 4095; a short would
    /// overflow if MaxQuads went above 8192.
    /// </summary>
    private static readonly short[] Indices =
    [
        .. from quad in Enumerable.Range(0, MaxQuads)
           from corner in new[] { 0, 1, 2, 1, 3, 2 }
           select (short)(4 * quad + corner),
    ];

    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4 * MaxQuads];
    private readonly SpriteEffect _effect = new(device);

    // One mip level, and the sharper of the two nearest: blending both doubles the work of a software renderer.
    private readonly SamplerState _sampler = new()
    {
        Filter = TextureFilter.LinearMipPoint,
        MipMapLevelOfDetailBias = -0.4f,
        AddressU = TextureAddressMode.Clamp,
        AddressV = TextureAddressMode.Clamp,
    };

    private Texture2D? _texture;
    private int _count;
    /// <summary>
    /// Applied to the corners in Add and not by the effect, so rectangles with different transforms
    /// and colours can share a draw call.
    /// </summary>
    private Matrix3x2 _transform;
    private Xna.Color _color;

    GraphicsDevice IFontStashRenderer2.GraphicsDevice => device;

    /// <summary>Sets the place and the colour of the rectangles that follow.</summary>
    public void Begin(in Matrix3x2 transform, Color color) =>
        (_transform, _color) = (transform, new Xna.Color(color.R * color.A, color.G * color.A, color.B * color.A, color.A));

    /// <param name="texture">With premultiplied alpha.</param>
    public void Add(Texture2D texture, Vector2 min, Vector2 max, Vector2 sourceMin, Vector2 sourceMax)
    {
        // Must come before _texture is replaced, because Flush draws the waiting rectangles with
        // the old one.
        if (texture != _texture || _count == MaxQuads)
            Flush();

        _texture = texture;
        for (var corner = 0; corner < 4; corner++)
        {
            var (isRight, isLow) = (corner % 2 == 1, corner >= 2);
            var point = Vector2.Transform(new Vector2(isRight ? max.X : min.X, isLow ? max.Y : min.Y), _transform);
            var source = new Xna.Vector2(isRight ? sourceMax.X : sourceMin.X, isLow ? sourceMax.Y : sourceMin.Y);
            _vertices[4 * _count + corner] = new VertexPositionColorTexture(new Xna.Vector3(point.X, point.Y, 0), _color, source);
        }

        _count++;
    }

    public void Flush()
    {
        if (_count == 0)
            return;

        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        _effect.CurrentTechnique.Passes[0].Apply();
        // Set after Apply, so that whatever the effect's pass binds, slot 0 ends up with this
        // sampler and this run's texture.
        device.SamplerStates[0] = _sampler;
        device.Textures[0] = _texture;
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, 4 * _count, Indices, 0, 2 * _count);
        _count = 0;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _sampler.Dispose();
    }

    /// <summary>
    /// Two opposite corners are enough, as glyph quads are upright before the transform. The
    /// colours in the vertices are ignored in favour of the one given to Begin.
    /// </summary>
    void IFontStashRenderer2.DrawQuad(
        Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight) =>
        Add(texture, topLeft.Position.ToNumerics().AsVector2(), bottomRight.Position.ToNumerics().AsVector2(),
            topLeft.TextureCoordinate.ToNumerics(), bottomRight.TextureCoordinate.ToNumerics());
}
