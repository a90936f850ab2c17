using System.Numerics;
using Concentric.Engine;
using Raylib_cs;
using Color = Concentric.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Concentric.Desktop;

/// <summary>
/// Draws the scene through raylib: the canvas is letterboxed into the window by a 2D camera, so
/// shapes stay sharp at any size. Round shapes are tessellated here with a one-pixel feathered edge,
/// which gives smooth edges without multisampling.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int MAX_PATH = 1024;

    private readonly FontSet _fonts;
    private readonly Dictionary<SpriteAsset, (Texture2D Texture, int Version)> _textures = new();
    private readonly Vector2[] _points = new Vector2[MAX_PATH];
    private readonly Vector2[] _normals = new Vector2[MAX_PATH];
    private int _count;
    private float _feather = 1f;
    private float _pixels = 1f;

    public RaylibRenderer(FontSet fonts)
    {
        _fonts = fonts;
    }

    public ITextMeasurer Measurer => _fonts;

    /// <summary>Set by the host before each frame from the window size.</summary>
    public Letterbox Letterbox { get; set; }

    /// <summary>Colour of the bars around the canvas.</summary>
    public RlColor BarColor { get; set; } = RlColor.Black;

    /// <summary>Vertices handed to raylib since the frame began, for the benchmark.</summary>
    public int VerticesInFrame { get; private set; }

    public void BeginFrame(Vector2 canvasSize, Color background)
    {
        Raylib.ClearBackground(BarColor);
        VerticesInFrame = 0;
        var dpi = Raylib.GetWindowScaleDPI().X;
        _pixels = Letterbox.Scale * (dpi > 0f ? dpi : 1f);
        _feather = _pixels > 0f ? 1f / _pixels : 1f;
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginMode2D(new Camera2D(Letterbox.Offset, Vector2.Zero, 0f, Letterbox.Scale));
        ClearClip();
        Raylib.DrawRectangleRec(new Rectangle(0f, 0f, canvasSize.X, canvasSize.Y), ToRl(background));
        VerticesInFrame += 4;
    }

    public void EndFrame()
    {
        Raylib.EndScissorMode();
        Raylib.EndMode2D();
    }

    public void SetClip(Rect rect)
    {
        var canvas = new Rect(0f, 0f, Letterbox.CanvasSize.X, Letterbox.CanvasSize.Y);
        Scissor(Letterbox.ToWindow(DrawList.Intersect(rect, canvas)));
    }

    public void ClearClip() => Scissor(Letterbox.Viewport);

    public void FillRect(Rect rect, float rotation, Color color)
    {
        if (MathF.Abs(rotation) < 0.01f)
        {
            Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRl(color));
            VerticesInFrame += 4;
            return;
        }

        // A rotated edge needs the feather; a corner radius of a fraction of a pixel is not seen.
        _count = 0;
        AddRoundedPath(rect, _feather * 0.5f);
        Rotate(rect.Center, rotation);
        FillPath(rect.Center, color);
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        _count = 0;
        AddRoundedPath(rect, Math.Max(radius, _feather * 0.5f));
        FillPath(rect.Center, color);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0f)
        {
            return;
        }

        _count = 0;
        AddArc(center, radius, 0f, MathF.Tau, Segments(radius, MathF.Tau));
        _count--;
        FillPath(center, color);
    }

    public void FillRing(Vector2 center, float radius, float thickness, Color color)
    {
        if (radius <= 0f || thickness <= 0f)
        {
            return;
        }

        if (thickness >= radius)
        {
            FillCircle(center, radius, color);
            return;
        }

        var inner = radius - thickness;
        var segments = Segments(radius, MathF.Tau);
        var h = _feather / 2f;
        var solid = ToRl(color);
        var clear = solid with { A = 0 };
        Rlgl.CheckRenderBatchLimit(segments * 18);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            var outerIn0 = center + d0 * (radius - h);
            var outerIn1 = center + d1 * (radius - h);
            var innerOut0 = center + d0 * (inner + h);
            var innerOut1 = center + d1 * (inner + h);
            Quad(innerOut0, outerIn0, outerIn1, innerOut1, solid, solid, solid, solid);
            Quad(outerIn0, center + d0 * (radius + h), center + d1 * (radius + h), outerIn1, solid, clear, clear, solid);
            Quad(center + d0 * Math.Max(0f, inner - h), innerOut0, innerOut1, center + d1 * Math.Max(0f, inner - h), clear, solid, solid, clear);
        }

        Rlgl.End();
    }

    public void DrawSprite(SpriteAsset sprite, Rect rect, float rotation, Color tint)
    {
        var texture = Texture(sprite);
        var destination = new Rectangle(rect.Center.X, rect.Center.Y, rect.Width, rect.Height);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), destination,
            new Vector2(rect.Width / 2f, rect.Height / 2f), rotation, ToRl(tint));
        VerticesInFrame += 4;
    }

    public void DrawText(string text, int start, int length, Vector2 position, float size, Color color)
    {
        var tint = ToRl(color);
        var end = start + length;
        var (consonant, previous) = (0, 0);
        for (var i = start; i < end; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }

            if (codepoint != ' ')
            {
                var font = _fonts.FontFor(codepoint);
                if (FontSet.IsThai(codepoint) && font.Texture.Id != _fonts.MainTextureId)
                {
                    var mark = FontSet.ThaiMarkOffset(consonant, previous, codepoint) * size;
                    var raised = position with { X = position.X + mark.X, Y = position.Y - size * FontSet.THAI_RAISE + mark.Y };
                    Raylib.DrawTextCodepoint(font, codepoint, raised, size * FontSet.THAI_SCALE, tint);
                }
                else
                {
                    Raylib.DrawTextCodepoint(font, codepoint, position, size, tint);
                }

                VerticesInFrame += 4;
            }

            position.X += _fonts.Advance(codepoint, size);
            if (codepoint is >= 0x0E01 and <= 0x0E2E)
            {
                consonant = codepoint;
            }

            previous = codepoint;
        }
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        _textures.Clear();
    }

    private Texture2D Texture(SpriteAsset sprite)
    {
        if (_textures.TryGetValue(sprite, out var entry))
        {
            if (entry.Version == sprite.Version)
            {
                return entry.Texture;
            }

            // Changed pixels need new mipmaps too: the texture is made again.
            Raylib.UnloadTexture(entry.Texture);
        }

        Texture2D texture;
        fixed (byte* pixels = sprite.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };

            // raylib reallocates the image for its mipmaps; the copy is freed, the pinned pixels are not touched.
            var copy = Raylib.ImageCopy(image);
            Raylib.ImageMipmaps(ref copy);
            texture = Raylib.LoadTextureFromImage(copy);
            Raylib.UnloadImage(copy);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        _textures[sprite] = (texture, sprite.Version);
        return texture;
    }

    private static void Scissor(Rect window)
    {
        var x = (int)MathF.Floor(window.X);
        var y = (int)MathF.Floor(window.Y);
        var right = (int)MathF.Ceiling(window.Right);
        var bottom = (int)MathF.Ceiling(window.Bottom);
        Raylib.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    private int Segments(float radius, float angle)
    {
        // About one segment per three pixels of arc, within bounds.
        var arc = radius * angle * _pixels;
        return Math.Clamp((int)(arc / 3f), 6, 256);
    }

    private void AddRoundedPath(Rect rect, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f);
        var segments = Math.Max(2, Segments(radius, MathF.PI / 2f));
        AddArc(new Vector2(rect.Right - radius, rect.Y + radius), radius, -MathF.PI / 2f, 0f, segments);
        AddArc(new Vector2(rect.Right - radius, rect.Bottom - radius), radius, 0f, MathF.PI / 2f, segments);
        AddArc(new Vector2(rect.X + radius, rect.Bottom - radius), radius, MathF.PI / 2f, MathF.PI, segments);
        AddArc(new Vector2(rect.X + radius, rect.Y + radius), radius, MathF.PI, MathF.PI * 1.5f, segments);
    }

    private void AddArc(Vector2 center, float radius, float from, float to, int segments)
    {
        for (var i = 0; i <= segments && _count < MAX_PATH; i++)
        {
            var angle = from + (to - from) * i / segments;
            var normal = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            _points[_count] = center + normal * radius;
            _normals[_count] = normal;
            _count++;
        }
    }

    private void Rotate(Vector2 pivot, float degrees)
    {
        var rotation = Matrix3x2.CreateRotation(degrees * (MathF.PI / 180f), pivot);
        var turn = Matrix3x2.CreateRotation(degrees * (MathF.PI / 180f));
        for (var i = 0; i < _count; i++)
        {
            _points[i] = Vector2.Transform(_points[i], rotation);
            _normals[i] = Vector2.TransformNormal(_normals[i], turn);
        }
    }

    /// <summary>Fills the convex path around a centre: a solid fan inside, a band fading to clear outside.</summary>
    private void FillPath(Vector2 center, Color color)
    {
        if (_count < 3)
        {
            return;
        }

        var h = _feather / 2f;
        var solid = ToRl(color);
        var clear = solid with { A = 0 };
        Rlgl.CheckRenderBatchLimit(_count * 9);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < _count; i++)
        {
            var j = i + 1 == _count ? 0 : i + 1;
            var innerI = _points[i] - _normals[i] * h;
            var innerJ = _points[j] - _normals[j] * h;
            Vertex(center, solid);
            Vertex(innerI, solid);
            Vertex(innerJ, solid);
            Quad(innerI, _points[i] + _normals[i] * h, _points[j] + _normals[j] * h, innerJ, solid, clear, clear, solid);
        }

        Rlgl.End();
    }

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RlColor ca, RlColor cb, RlColor cc, RlColor cd)
    {
        Vertex(a, ca);
        Vertex(b, cb);
        Vertex(c, cc);
        Vertex(a, ca);
        Vertex(c, cc);
        Vertex(d, cd);
    }

    private void Vertex(Vector2 point, RlColor color)
    {
        VerticesInFrame++;
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex2f(point.X, point.Y);
    }

    internal static RlColor ToRl(Color color) => new(
        (byte)MathF.Round(Math.Clamp(color.R, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(color.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(color.B, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(color.A, 0f, 1f) * 255f));
}
