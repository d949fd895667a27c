using System.Numerics;
using Tessera.Engine;

namespace Tessera.Desktop;

/// <summary>
/// Measures text in canvas units with the font the renderer draws it with, at the size in pixels it will be
/// drawn: keep <see cref="Scale"/> equal to the renderer's canvas-to-pixel scale.
/// </summary>
public sealed class RaylibTextMeasurer(FontSet fonts, float scale = 1) : ITextMeasurer
{
    public float Scale { get; set; } = scale;

    public Vector2 Measure(string text, float fontSize) => fonts.Measure(text, fontSize * Scale) / Scale;
}
