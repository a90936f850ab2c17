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
    // length. A normal with no width is raylib's own (0, 0, 1): textured as usual. The depth of our own
    // vertices carries their style (relief, a symbol, the backdrop): raylib's own draws keep a depth below
    // zero, ours are STYLE_FLAT or more, and since 2D draws no depth test, the shader puts them all at one.
    private const string VERTEX_SHADER = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec3 fragShape;
        out vec4 fragColor;
        out float fragStyle;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragShape = vertexNormal;
            fragColor = vertexColor;
            bool ours = vertexPosition.z > 0.5;
            fragStyle = ours ? vertexPosition.z : 0.0;
            gl_Position = mvp * vec4(vertexPosition.xy, ours ? -0.5 : vertexPosition.z, 1.0);
        }
        """;

    private const string FRAGMENT_SHADER = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragShape;
        in vec4 fragColor;
        in float fragStyle;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;

        // One light for every relief: from the top left, a little towards the viewer.
        const vec3 LIGHT = vec3(-0.45, -0.6, 0.66);
        const vec3 HALFWAY = vec3(-0.247, -0.330, 0.911);

        float roundedBox(vec2 p, vec2 extent, float corner)
        {
            vec2 d = abs(p) - extent + corner;
            return length(max(d, 0.0)) + min(max(d.x, d.y), 0.0) - corner;
        }

        // The marks, in units of their radius, y down; each is solid at its centre.
        float symbol(vec2 p, int kind)
        {
            if (kind == 0)
            {
                return length(p) - 0.8;
            }
            if (kind == 1)
            {
                return roundedBox(p, vec2(0.9, 0.32), 0.12);
            }
            if (kind == 2)
            {
                // Pointing up, its centroid at the centre.
                const float k = 1.7320508;
                float r = 0.85;
                vec2 q = vec2(abs(p.x) - r, -p.y + r / k);
                if (q.x + k * q.y > 0.0)
                {
                    q = vec2(q.x - k * q.y, -k * q.x - q.y) / 2.0;
                }
                q.x -= clamp(q.x, -2.0 * r, 0.0);
                return -length(q) * sign(q.y);
            }
            if (kind == 3)
            {
                return roundedBox(p, vec2(0.78), 0.12);
            }
            if (kind == 4)
            {
                vec2 a = abs(p);
                return min(roundedBox(a, vec2(0.9, 0.3), 0.08), roundedBox(a, vec2(0.3, 0.9), 0.08));
            }
            if (kind == 5)
            {
                // Five points, one up.
                const vec2 k1 = vec2(0.809016994, -0.587785252);
                const vec2 k2 = vec2(-0.809016994, -0.587785252);
                vec2 q = vec2(abs(p.x), -p.y);
                q -= 2.0 * max(dot(k1, q), 0.0) * k1;
                q -= 2.0 * max(dot(k2, q), 0.0) * k2;
                q.x = abs(q.x);
                q.y -= 1.0;
                vec2 ba = 0.5 * vec2(-k1.y, k1.x) - vec2(0.0, 1.0);
                float h = clamp(dot(q, ba) / dot(ba, ba), 0.0, 1.0);
                return length(q - ba * h) * sign(q.y * ba.x - q.x * ba.y);
            }
            return (abs(p.x) + abs(p.y) - 0.95) * 0.7071068;
        }

        void main()
        {
            // A screen pixel in the shape's units, the same across the quad and at any turn.
            float pixel = length(vec2(dFdx(fragTexCoord.x), dFdy(fragTexCoord.x)));
            if (fragStyle > 15.5)
            {
                // The backdrop: the gradient in the vertex colours, lit round the point the coordinates start from.
                float falloff = max(1.0 - dot(fragTexCoord, fragTexCoord), 0.0);
                float glow = fragShape.x / fragShape.z * falloff * falloff;
                finalColor = vec4(mix(fragColor.rgb, vec3(1.0), glow), fragColor.a) * colDiffuse;
                return;
            }

            if (fragStyle > 2.5)
            {
                float radius = fragShape.x;
                float mark = symbol(fragTexCoord / radius, int(fragStyle - 2.5)) * radius;
                finalColor = vec4(fragColor.rgb, fragColor.a * clamp(0.5 - mark / pixel, 0.0, 1.0)) * colDiffuse;
                return;
            }

            if (fragShape.x <= 0.0)
            {
                finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
                return;
            }

            bool relief = fragStyle > 1.5;
            vec3 color = fragColor.rgb;
            float distance;
            if (fragShape.z < 0.0)
            {
                float band = -fragShape.z;
                float middle = fragShape.x - band * 0.5;
                float across = length(fragTexCoord) - middle;
                distance = abs(across) - band * 0.5;
                if (relief)
                {
                    // The band as a tube: its surface turns from the inner edge (-1) to the outer (1).
                    float n = clamp(across / (band * 0.5), -1.0, 1.0);
                    vec2 outward = fragTexCoord / max(length(fragTexCoord), 1e-6);
                    vec3 normal = vec3(outward * n, sqrt(max(1.0 - n * n, 0.0)));
                    color *= 1.0 + 0.4 * (dot(normal, LIGHT) - LIGHT.z);
                    color = mix(color, vec3(1.0), 0.5 * pow(max(dot(normal, HALFWAY), 0.0), 48.0));
                }
            }
            else
            {
                distance = roundedBox(fragTexCoord, fragShape.xy, fragShape.z);
                if (relief)
                {
                    // A shallow well: the edge above casts a soft shadow inside, the edge below catches the light.
                    float size = min(fragShape.x, fragShape.y);
                    float blur = size * 0.07;
                    vec2 drop = vec2(0.0, size * 0.05);
                    float shadow = smoothstep(-blur, blur, roundedBox(fragTexCoord - drop, fragShape.xy, fragShape.z));
                    float rim = smoothstep(-blur * 0.5, blur * 0.5, roundedBox(fragTexCoord + drop * 0.6, fragShape.xy, fragShape.z));
                    color = mix(color, vec3(0.0), 0.14 * shadow);
                    color = mix(color, vec3(1.0), 0.09 * rim * (1.0 - shadow));
                }
            }

            float coverage = clamp(0.5 - distance / pixel, 0.0, 1.0);
            finalColor = vec4(color, fragColor.a * coverage) * colDiffuse;
        }
        """;

    // The styles our vertices carry in their depth.
    private const float STYLE_FLAT = 1f;
    private const float STYLE_RELIEF = 2f;
    private const float STYLE_SYMBOL = 3f;
    private const float STYLE_BACKDROP = 16f;

    private readonly FontSet _fonts;
    private readonly Dictionary<SpriteAsset, (Texture2D Texture, int Version, bool Translucent)> _textures = new();
    private readonly Shader _shader;
    private float _feather = 1f;
    private Backdrop _backdrop;
    private float _canvasHeight;

    // What the frame covered, in canvas units squared, for the benchmark's fill budget: every quad, and
    // those that blend with what is under them (a colour or texture with transparency, and text).
    private Rect _clip;
    private double _drawnArea;
    private double _blendedArea;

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

    /// <summary>Colour the window is cleared to; the backdrop covers it.</summary>
    public RlColor BarColor { get; set; } = RlColor.Black;

    /// <summary>Vertices handed to raylib since the frame began, for the benchmark.</summary>
    public int VerticesInFrame { get; private set; }

    /// <summary>Glyphs drawn since the frame began.</summary>
    public int GlyphsInFrame { get; private set; }

    /// <summary>The area drawn since the frame began, in window areas: 1 is one full-window layer.</summary>
    public double DrawnLayersInFrame => Layers(_drawnArea);

    /// <summary>The part of <see cref="DrawnLayersInFrame"/> drawn with transparency, blended over what was there.</summary>
    public double BlendedLayersInFrame => Layers(_blendedArea);

    public void BeginFrame(Vector2 canvasSize, Backdrop backdrop)
    {
        Raylib.ClearBackground(BarColor);
        VerticesInFrame = 0;
        GlyphsInFrame = 0;
        _drawnArea = 0;
        _blendedArea = 0;
        _backdrop = backdrop;
        _canvasHeight = canvasSize.Y;

        // Drawing is in window units; a high-density framebuffer has more pixels to each.
        var screenWidth = Raylib.GetScreenWidth();
        var density = screenWidth > 0 ? (float)Raylib.GetRenderWidth() / screenWidth : 1f;
        var pixels = Letterbox.Scale * (density > 0f ? density : 1f);
        _feather = pixels > 0f ? 1f / pixels : 1f;
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shader);
        Raylib.BeginMode2D(new Camera2D(Letterbox.Offset, Vector2.Zero, 0f, Letterbox.Scale));
        // Over the whole window before the canvas is clipped: the bars show the backdrop going on.
        var near = Letterbox.ToCanvas(Vector2.Zero);
        var far = Letterbox.ToCanvas(Letterbox.WindowSize);
        BackdropBands(new Rect(near.X, near.Y, far.X - near.X, far.Y - near.Y), 1f);
        ClearClip();
        // The backdrop is the frame's opaque ground: counted once, as the clear it stands for.
        Cover(new Rect(0f, 0f, canvasSize.X, canvasSize.Y), blended: false);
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
        _clip = DrawList.Intersect(rect, canvas);
        Scissor(Letterbox.ToWindow(_clip));
    }

    public void ClearClip()
    {
        _clip = new Rect(0f, 0f, Letterbox.CanvasSize.X, Letterbox.CanvasSize.Y);
        Scissor(Letterbox.Viewport);
    }

    public void FillRect(Rect rect, float rotation, Color color)
    {
        if (MathF.Abs(rotation) < 0.01f)
        {
            Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRl(color));
            VerticesInFrame += 4;
            Cover(rect, color.A < 1f);
            return;
        }

        // A rotated edge needs the feather; a corner radius of a fraction of a pixel is not seen.
        Shape(rect.Center, rect.Width / 2f, rect.Height / 2f, _feather * 0.5f, rotation, color);
    }

    public void FillRoundedRect(Rect rect, float radius, Color color, bool relief = false)
    {
        var halfWidth = rect.Width / 2f;
        var halfHeight = rect.Height / 2f;
        if (halfWidth <= 0f || halfHeight <= 0f)
        {
            return;
        }

        radius = MathF.Min(MathF.Max(radius, _feather * 0.5f), MathF.Min(halfWidth, halfHeight));
        Shape(rect.Center, halfWidth, halfHeight, radius, 0f, color, relief ? STYLE_RELIEF : STYLE_FLAT);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius > 0f)
        {
            Shape(center, radius, radius, radius, 0f, color);
        }
    }

    public void FillRing(Vector2 center, float radius, float thickness, Color color, bool relief = false)
    {
        if (radius <= 0f || thickness <= 0f)
        {
            return;
        }

        // The shader tells a ring by its negative corner: the band's thickness.
        Shape(center, radius, radius, thickness >= radius ? radius : -thickness, 0f, color, relief ? STYLE_RELIEF : STYLE_FLAT);
    }

    public void FillSymbol(Vector2 center, float radius, SymbolShape symbol, Color color)
    {
        if (radius > 0f)
        {
            Shape(center, radius, radius, radius, 0f, color, STYLE_SYMBOL + (int)symbol);
        }
    }

    public void FillBackdrop(Rect rect, float alpha)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || alpha <= 0f)
        {
            return;
        }

        BackdropBands(rect, alpha);
        Cover(rect, alpha < 1f);
    }

    private void BackdropBands(Rect rect, float alpha)
    {

        // Three bands: held at the top colour above the canvas, the gradient over it, the bottom colour below.
        var top = MathF.Max(rect.Y, 0f);
        var bottom = MathF.Min(rect.Bottom, _canvasHeight);
        BackdropBand(rect.X, rect.Right, rect.Y, MathF.Min(rect.Bottom, 0f), alpha);
        BackdropBand(rect.X, rect.Right, top, bottom, alpha);
        BackdropBand(rect.X, rect.Right, MathF.Max(rect.Y, _canvasHeight), rect.Bottom, alpha);
    }

    public void DrawSprite(SpriteAsset sprite, Rect rect, float rotation, Color tint)
    {
        var (texture, translucent) = Texture(sprite);
        var destination = new Rectangle(rect.Center.X, rect.Center.Y, rect.Width, rect.Height);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), destination,
            new Vector2(rect.Width / 2f, rect.Height / 2f), rotation, ToRl(tint));
        VerticesInFrame += 4;
        Cover(rect, translucent || tint.A < 1f);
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

            var advance = _fonts.Advance(codepoint, size);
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
                GlyphsInFrame++;
                // A glyph's quad is about its advance wide and the size high; its edges are blended.
                Cover(new Rect(position.X, position.Y, advance, size), blended: true);
            }

            position.X += advance;
            if (codepoint is >= 0x0E01 and <= 0x0E2E)
            {
                consonant = codepoint;
            }

            previous = codepoint;
        }
    }

    public void Dispose()
    {
        foreach (var (texture, _, _) in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        _textures.Clear();
        if (_shader.Id != Rlgl.GetShaderIdDefault())
        {
            Raylib.UnloadShader(_shader);
        }
    }

    private (Texture2D Texture, bool Translucent) Texture(SpriteAsset sprite)
    {
        if (_textures.TryGetValue(sprite, out var entry))
        {
            if (entry.Version == sprite.Version)
            {
                return (entry.Texture, entry.Translucent);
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
        var translucent = IsTranslucent(sprite.Pixels);
        _textures[sprite] = (texture, sprite.Version, translucent);
        return (texture, translucent);
    }

    /// <summary>Whether any pixel of RGBA bytes is less than opaque; looked at once per texture made.</summary>
    private static bool IsTranslucent(byte[] pixels)
    {
        for (var i = 3; i < pixels.Length; i += 4)
        {
            if (pixels[i] < 255)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Counts a quad's area inside the clip, and among the blended when it is.</summary>
    private void Cover(Rect quad, bool blended)
    {
        var inside = DrawList.Intersect(quad, _clip);
        var area = (double)inside.Width * inside.Height;
        _drawnArea += area;
        if (blended)
        {
            _blendedArea += area;
        }
    }

    private double Layers(double canvasArea)
    {
        var window = (double)Letterbox.WindowSize.X * Letterbox.WindowSize.Y;
        return window > 0 ? canvasArea * Letterbox.Scale * Letterbox.Scale / window : 0;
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
    private void Shape(Vector2 center, float halfWidth, float halfHeight, float corner, float rotation, Color color, float style = STYLE_FLAT)
    {
        var x = halfWidth + _feather;
        var y = halfHeight + _feather;
        var quad = new Rect(center.X - x, center.Y - y, 2f * x, 2f * y);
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
        Corner(center - across - down, -x, -y, style);
        Corner(center - across + down, -x, y, style);
        Corner(center + across + down, x, y, style);
        Corner(center + across - down, x, -y, style);
        // raylib's own draws set their normal, but leave none of ours behind for one that does not.
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.End();
        VerticesInFrame += 4;

        // The quad's own area, unturned: a shape's fading edge blends, its inside is opaque unless its colour is not.
        Cover(quad, color.A < 1f);
    }

    private static void Corner(Vector2 point, float localX, float localY, float style)
    {
        Rlgl.TexCoord2f(localX, localY);
        Rlgl.Vertex3f(point.X, point.Y, style);
    }

    /// <summary>One opaque quad of the backdrop between two heights, its colours and glow worked out per corner.</summary>
    private void BackdropBand(float left, float right, float top, float bottom, float alpha)
    {
        if (bottom - top <= 0f)
        {
            return;
        }

        // The vertex colours hold the gradient without the glow, which the shader adds from the coordinates.
        var upper = ToRl(Ground(top) with { A = alpha });
        var lower = ToRl(Ground(bottom) with { A = alpha });
        var radius = _backdrop.GlowRadius > 0f ? _backdrop.GlowRadius : 1f;
        var strength = _backdrop.GlowRadius > 0f ? _backdrop.GlowStrength : 0f;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(strength, 0f, 1f);
        BackdropCorner(left, top, upper, radius);
        BackdropCorner(left, bottom, lower, radius);
        BackdropCorner(right, bottom, lower, radius);
        BackdropCorner(right, top, upper, radius);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.End();
        VerticesInFrame += 4;
    }

    private Color Ground(float y) =>
        Color.Lerp(_backdrop.Top, _backdrop.Bottom, _canvasHeight > 0f ? Math.Clamp(y / _canvasHeight, 0f, 1f) : 0f);

    private void BackdropCorner(float x, float y, RlColor color, float radius)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f((x - _backdrop.GlowCenter.X) / radius, (y - _backdrop.GlowCenter.Y) / radius);
        Rlgl.Vertex3f(x, y, STYLE_BACKDROP);
    }

    internal static RlColor ToRl(Color color) => new(
        (byte)MathF.Round(Math.Clamp(color.R, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(color.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(color.B, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(color.A, 0f, 1f) * 255f));
}
