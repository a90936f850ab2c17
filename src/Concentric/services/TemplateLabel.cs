using System.Numerics;
using Concentric.Engine;

namespace Concentric.Services;

/// <summary>
/// A localized label of a template: where it is, its text id, and the box and type it lays its text
/// out in (no box when the item has no text label beside it).
/// </summary>
public sealed record TemplateLabel(string Template, string Path, string StringId, TemplateLabel.TextBox? Box)
{
    public sealed record TextBox(Vector2 Size, float FontSize, TextAlignment Alignment, bool Wrap, bool RichText);
}
