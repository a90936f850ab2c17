using System.Numerics;

namespace Concentric.Engine;

/// <summary>
/// The render pass: walks the loaded scenes once per frame and hands every visible widget to the
/// renderer, with group-fader alpha, canvas layers and clipping applied. Nothing is drawn while no
/// renderer is set.
/// </summary>
public sealed class SceneRenderer : IFrameSystem
{
    private readonly DrawList _list = new();
    private readonly HashSet<string> _missingSprites = new(StringComparer.Ordinal);

    public FramePhase Phase => FramePhase.Render;

    public IRenderer? Renderer { get; set; }

    /// <summary>The ground behind every widget, letterbox bars included.</summary>
    public Backdrop Backdrop { get; set; } = Backdrop.Flat(Color.Black);

    /// <summary>A plain colour behind every widget: a backdrop without a gradient or a glow.</summary>
    public Color Background
    {
        get => Backdrop.Top;
        set => Backdrop = Backdrop.Flat(value);
    }

    public void RunFrame(EngineRuntime runtime)
    {
        if (Renderer != null)
        {
            Draw(runtime, Renderer);
        }
    }

    /// <summary>Draws the current state of the scenes without running a frame.</summary>
    public void Draw(EngineRuntime runtime, IRenderer renderer)
    {
        _list.Collect(runtime);
        var recorder = renderer as RecordingRenderer;
        renderer.BeginFrame(runtime.CanvasSize, Backdrop);
        var clipped = false;
        var clip = default(Rect);
        for (var i = 0; i < _list.Count; i++)
        {
            ref var item = ref _list[i];
            if (item.Alpha <= 0f)
            {
                continue;
            }

            if (item.HasClip != clipped || item.HasClip && item.Clip != clip)
            {
                clipped = item.HasClip;
                clip = item.Clip;
                if (clipped)
                {
                    renderer.SetClip(clip);
                }
                else
                {
                    renderer.ClearClip();
                }
            }

            if (recorder != null)
            {
                recorder.CurrentWidget = item.Widget;
            }

            switch (item.Widget)
            {
                case Image image:
                    DrawImage(runtime, renderer, image, item.Alpha);
                    break;
                case Text text:
                    DrawText(renderer, text, item.Alpha);
                    break;
                case ParticleEmitter emitter:
                    DrawParticles(renderer, emitter, item.Alpha);
                    break;
            }
        }

        if (recorder != null)
        {
            recorder.CurrentWidget = null;
        }

        if (clipped)
        {
            renderer.ClearClip();
        }

        renderer.EndFrame();
    }

    private void DrawImage(EngineRuntime runtime, IRenderer renderer, Image image, float alpha)
    {
        var color = image.EffectiveColor;
        color = color with { A = color.A * alpha };
        if (color.A <= 0f)
        {
            return;
        }

        var node = image.SceneObject;
        var rect = DrawList.WorldRect(node, out var rotation);
        var local = node.LocalRect;
        var scale = local.Width > 0f ? rect.Width / local.Width : 1f;
        var radius = MathF.Min(rect.Width, rect.Height) / 2f;
        switch (image.Shape)
        {
            case ImageShape.Rectangle:
                renderer.FillRect(rect, rotation, color);
                break;
            case ImageShape.RoundedRectangle:
                renderer.FillRoundedRect(rect, MathF.Min(image.CornerRadius * scale, radius), color, image.Relief);
                break;
            case ImageShape.Circle:
                renderer.FillCircle(rect.Center, radius, color);
                break;
            case ImageShape.Ring:
                renderer.FillRing(rect.Center, radius, MathF.Min(image.RingThickness * scale, radius), color, image.Relief);
                break;
            case ImageShape.Symbol:
                renderer.FillSymbol(rect.Center, radius, image.Symbol, color);
                break;
            case ImageShape.Backdrop:
                renderer.FillBackdrop(rect, color.A);
                break;
            case ImageShape.Sprite:
                var sprite = image.ResolveSprite(runtime.Resources);
                if (sprite != null)
                {
                    renderer.DrawSprite(sprite, rect, rotation, color);
                }
                else if (image.Sprite != null && _missingSprites.Add(image.Sprite))
                {
                    Log.Warning($"Sprite '{image.Sprite}' of '{node.Name}' is not among the resources");
                }

                break;
        }
    }

    private static void DrawText(IRenderer renderer, Text text, float alpha)
    {
        if (text.Value.Length == 0)
        {
            return;
        }

        var node = text.SceneObject;
        var local = node.LocalRect;
        var layout = text.GetLayout(local.Width, local.Height, renderer.Measurer);
        var matrix = node.LocalToWorld;
        var scale = MathF.Sqrt(matrix.M21 * matrix.M21 + matrix.M22 * matrix.M22);
        var runs = layout.Runs;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var color = run.Color ?? text.Color;
            color = color with { A = color.A * alpha };
            if (color.A <= 0f)
            {
                continue;
            }

            var position = Vector2.Transform(new Vector2(local.X + run.X, local.Y + run.Y), matrix);
            renderer.DrawText(layout.Plain, run.Start, run.Length, position, run.Size * scale, color);
        }
    }

    private static void DrawParticles(IRenderer renderer, ParticleEmitter emitter, float alpha)
    {
        var particles = emitter.Particles;
        for (var i = 0; i < emitter.ParticleCount; i++)
        {
            ref readonly var particle = ref particles[i];
            var color = particle.Color;
            color = color with { A = color.A * alpha };
            if (color.A > 0f && particle.Size > 0f)
            {
                renderer.FillCircle(particle.Position, particle.Size / 2f, color);
            }
        }
    }
}
