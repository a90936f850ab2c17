using System.Numerics;
using Concentric.Engine;
using Raylib_cs;
using Color = Concentric.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Concentric.Desktop;

/// <summary>
/// Draws the scene through raylib: the canvas is letterboxed into the window by a 2D camera, so
/// shapes stay sharp at any size. Circles, rings, rounded and turned rectangles are one quad each,
/// filled by a distance-field shader that fades their edge over one screen pixel: smooth edges without
/// multisampling, and a cost that does not grow with a shape's size. The same shader draws text,
/// sprites and plain rectangles as raylib's own does, so a frame is not split into batches by it.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    // raylib's batch attributes by its own names. A vertex's normal carries its shape (half width, half
    // height, corner radius, or minus the band for a ring) and its texture coordinate the point relative
    // to the shape's centre, both divided by the shape vector's length, since raylib keeps normals at unit
    // length. A normal with no width is raylib's own (0, 0, 1): textured as usual.
    private const string VERTEX_SHADER = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec3 fragShape;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragShape = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FRAGMENT_SHADER = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragShape;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        void main()
        {
            if (fragShape.x <= 0.0)
            {
                finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
                return;
            }

            float distance;
            if (fragShape.z < 0.0)
            {
                float band = -fragShape.z;
                distance = abs(length(fragTexCoord) - (fragShape.x - band * 0.5)) - band * 0.5;
            }
            else
            {
                vec2 corner = abs(fragTexCoord) - fragShape.xy + fragShape.z;
                distance = length(max(corner, 0.0)) + min(max(corner.x, corner.y), 0.0) - fragShape.z;
            }

            // A screen pixel in the shape's units, the same across the quad and at any turn.
            float pixel = length(vec2(dFdx(fragTexCoord.x), dFdy(fragTexCoord.x)));
            float coverage = clamp(0.5 - distance / pixel, 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * coverage) * colDiffuse;
        }
        """;

    private readonly FontSet _fonts;
    private readonly Dictionary<SpriteAsset, (Texture2D Texture, int Version)> _textures = new();
    private readonly Shader _shader;
    private float _feather = 1f;

    /// <summary>Needs the window: the shader is compiled here.</summary>
    public RaylibRenderer(FontSet fonts)
    {
        _fonts = fonts;
        _shader = Raylib.LoadShaderFromMemory(VERTEX_SHADER, FRAGMENT_SHADER);
        if (_shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("The shape shader did not compile; round shapes are drawn square");
        }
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
        // Drawing is in window units; a high-density framebuffer has more pixels to each.
        var screenWidth = Raylib.GetScreenWidth();
        var density = screenWidth > 0 ? (float)Raylib.GetRenderWidth() / screenWidth : 1f;
        var pixels = Letterbox.Scale * (density > 0f ? density : 1f);
        _feather = pixels > 0f ? 1f / pixels : 1f;
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shader);
        Raylib.BeginMode2D(new Camera2D(Letterbox.Offset, Vector2.Zero, 0f, Letterbox.Scale));
        ClearClip();
        Raylib.DrawRectangleRec(new Rectangle(0f, 0f, canvasSize.X, canvasSize.Y), ToRl(background));
        VerticesInFrame += 4;
    }

    /// <summary>
    /// Software GL compiles a shader when it first draws with it. One draw outside any frame, into the
    /// back buffer that the first frame clears, gets that done while the host would otherwise wait.
    /// </summary>
    public void WarmUp()
    {
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawRectangleRec(new Rectangle(0f, 0f, 1f, 1f), RlColor.Black);
        Raylib.EndShaderMode();
    }

    public void EndFrame()
    {
        Raylib.EndScissorMode();
        Raylib.EndMode2D();
        Raylib.EndShaderMode();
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
        Shape(rect.Center, rect.Width / 2f, rect.Height / 2f, _feather * 0.5f, rotation, color);
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        var halfWidth = rect.Width / 2f;
        var halfHeight = rect.Height / 2f;
        if (halfWidth <= 0f || halfHeight <= 0f)
        {
            return;
        }

        radius = MathF.Min(MathF.Max(radius, _feather * 0.5f), MathF.Min(halfWidth, halfHeight));
        Shape(rect.Center, halfWidth, halfHeight, radius, 0f, color);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius > 0f)
        {
            Shape(center, radius, radius, radius, 0f, color);
        }
    }

    public void FillRing(Vector2 center, float radius, float thickness, Color color)
    {
        if (radius <= 0f || thickness <= 0f)
        {
            return;
        }

        // The shader tells a ring by its negative corner: the band's thickness.
        Shape(center, radius, radius, thickness >= radius ? radius : -thickness, 0f, color);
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
        if (_shader.Id != Rlgl.GetShaderIdDefault())
        {
            Raylib.UnloadShader(_shader);
        }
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

    /// <summary>
    /// One quad for a shape round <paramref name="center"/>, turned by <paramref name="rotation"/> degrees,
    /// reaching a pixel beyond its edge for the fade.
    /// </summary>
    private void Shape(Vector2 center, float halfWidth, float halfHeight, float corner, float rotation, Color color)
    {
        var x = halfWidth + _feather;
        var y = halfHeight + _feather;
        var across = new Vector2(x, 0f);
        var down = new Vector2(0f, y);
        if (rotation != 0f)
        {
            var turn = Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f));
            across = Vector2.TransformNormal(across, turn);
            down = Vector2.TransformNormal(down, turn);
        }

        var unit = 1f / MathF.Sqrt(halfWidth * halfWidth + halfHeight * halfHeight + corner * corner);
        x *= unit;
        y *= unit;
        var tint = ToRl(color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(halfWidth * unit, halfHeight * unit, corner * unit);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Corner(center - across - down, -x, -y);
        Corner(center - across + down, -x, y);
        Corner(center + across + down, x, y);
        Corner(center + across - down, x, -y);
        // raylib's own draws set their normal, but leave none of ours behind for one that does not.
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.End();
        VerticesInFrame += 4;
    }

    private static void Corner(Vector2 point, float localX, float localY)
    {
        Rlgl.TexCoord2f(localX, localY);
        Rlgl.Vertex2f(point.X, point.Y);
    }

    internal static RlColor ToRl(Color color) => new(
        (byte)MathF.Round(Math.Clamp(color.R, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(color.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(color.B, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(color.A, 0f, 1f) * 255f));
}
