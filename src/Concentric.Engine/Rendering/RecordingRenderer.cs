using System.Numerics;

namespace Concentric.Engine;

/// <summary>A renderer that keeps the calls of the last frame, for tests that look at what would be drawn.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<DrawCommand> _commands = new();
    private Rect? _clip;

    public RecordingRenderer(ITextMeasurer? measurer = null)
    {
        Measurer = measurer ?? ApproximateTextMeasurer.Instance;
    }

    public ITextMeasurer Measurer { get; }

    /// <summary>The calls of the last frame drawn, in order.</summary>
    public IReadOnlyList<DrawCommand> Commands => _commands;

    public int FramesDrawn { get; private set; }

    public Vector2 CanvasSize { get; private set; }

    /// <summary>The backdrop's colour at the top of the canvas.</summary>
    public Color Background => Backdrop.Top;

    public Backdrop Backdrop { get; private set; }

    /// <summary>The widget being drawn; the scene renderer sets it so commands can name their source.</summary>
    public Component? CurrentWidget { get; set; }

    public IEnumerable<DrawCommand> For(Component widget) => _commands.Where(command => command.Widget == widget);

    /// <summary>All text drawn in the last frame, in draw order.</summary>
    public IEnumerable<string> Texts => _commands.Where(command => command.Kind == DrawKind.Text).Select(command => command.Text!);

    public void BeginFrame(Vector2 canvasSize, Backdrop backdrop)
    {
        _commands.Clear();
        _clip = null;
        CanvasSize = canvasSize;
        Backdrop = backdrop;
    }

    public void FillRect(Rect rect, float rotation, Color color) => Add(new DrawCommand(DrawKind.Rect, rect, color, Rotation: rotation));

    public void FillRoundedRect(Rect rect, float radius, Color color, bool relief = false) =>
        Add(new DrawCommand(DrawKind.RoundedRect, rect, color, Radius: radius, Relief: relief));

    public void FillCircle(Vector2 center, float radius, Color color) =>
        Add(new DrawCommand(DrawKind.Circle, new Rect(center.X - radius, center.Y - radius, radius * 2f, radius * 2f), color, Radius: radius));

    public void FillRing(Vector2 center, float radius, float thickness, Color color, bool relief = false) =>
        Add(new DrawCommand(DrawKind.Ring, new Rect(center.X - radius, center.Y - radius, radius * 2f, radius * 2f), color, Radius: radius, Thickness: thickness, Relief: relief));

    public void FillSymbol(Vector2 center, float radius, SymbolShape symbol, Color color) =>
        Add(new DrawCommand(DrawKind.Symbol, new Rect(center.X - radius, center.Y - radius, radius * 2f, radius * 2f), color, Radius: radius, Symbol: symbol));

    public void FillBackdrop(Rect rect, float alpha) =>
        Add(new DrawCommand(DrawKind.Backdrop, rect, Backdrop.ColorAt(rect.Center, CanvasSize.Y).WithAlpha(alpha)));

    public void DrawSprite(SpriteAsset sprite, Rect rect, float rotation, Color tint) =>
        Add(new DrawCommand(DrawKind.Sprite, rect, tint, Rotation: rotation, Sprite: sprite.Name));

    public void DrawText(string text, int start, int length, Vector2 position, float size, Color color) =>
        Add(new DrawCommand(DrawKind.Text, new Rect(position.X, position.Y, 0f, size), color, Text: text.Substring(start, length), Size: size));

    public void SetClip(Rect rect) => _clip = rect;

    public void ClearClip() => _clip = null;

    public void EndFrame() => FramesDrawn++;

    private void Add(DrawCommand command) => _commands.Add(command with { Clip = _clip, Widget = CurrentWidget });
}
