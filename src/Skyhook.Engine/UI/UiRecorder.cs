using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

/// <summary>
/// The headless painter: draws nothing and keeps what was asked, for tests and benchmarks.
/// Text is measured with fixed proportions (0.55 of the size per character, the size per line).
/// Its buffers grow to the largest frame and are reused after <see cref="Clear"/>.
/// </summary>
public sealed class UiRecorder : IUiPainter
{
    public const float CharacterWidth = 0.55f;   // advance per character, in font sizes

    private Vector2[] _points = new Vector2[1024];
    private byte[] _soft = new byte[1024];
    private int _pointCount;
    private UiDrawCommand[] _commands = new UiDrawCommand[256];

    public UiRecorder(Vector2 screenSize) => ScreenSize = screenSize;

    public Vector2 ScreenSize { get; set; }

    public int CommandCount { get; private set; }

    public UiDrawCommand this[int index] => index < CommandCount ? _commands[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<Vector2> PointsOf(in UiDrawCommand polygon) => new(_points, polygon.FirstPoint, polygon.PointCount);

    /// <summary>Per point of a polygon: 1 when its edge to the next point was to be smoothed (all 0 for a plain fill).</summary>
    public ReadOnlySpan<byte> SoftEdgesOf(in UiDrawCommand polygon) => new(_soft, polygon.FirstPoint, polygon.PointCount);

    public IEnumerable<UiDrawCommand> Commands
    {
        get
        {
            for (int i = 0; i < CommandCount; i++)
                yield return _commands[i];
        }
    }

    public void Clear()
    {
        CommandCount = 0;
        _pointCount = 0;
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => FillPolygon(points, default, color);

    public void FillPolygon(ReadOnlySpan<Vector2> points, ReadOnlySpan<byte> softEdges, Color color)
    {
        while (_pointCount + points.Length > _points.Length)
        {
            Array.Resize(ref _points, _points.Length * 2);
            Array.Resize(ref _soft, _points.Length);
        }
        points.CopyTo(_points.AsSpan(_pointCount));
        var soft = _soft.AsSpan(_pointCount, points.Length);
        soft.Clear();
        softEdges[..Math.Min(softEdges.Length, points.Length)].CopyTo(soft);
        Push(new UiDrawCommand(UiDrawKind.Polygon, color, _pointCount, points.Length, null, default, 0, 0));
        _pointCount += points.Length;
    }

    public void DrawText(string text, UiFont font, Vector2 topLeft, float pixelSize, float rotationDegrees, Color color) =>
        Push(new UiDrawCommand(UiDrawKind.Text, color, 0, 0, text, topLeft, pixelSize, rotationDegrees));

    public void DrawScalingText(string text, UiFont font, Vector2 topLeft, float pixelSize, float rotationDegrees, Color color) =>
        DrawText(text, font, topLeft, pixelSize, rotationDegrees, color);

    public Vector2 MeasureText(string text, UiFont font, float pixelSize)
    {
        int lines = 1, longest = 0, current = 0;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            current++;
            longest = Math.Max(longest, current);
        }
        return new Vector2(longest * CharacterWidth * pixelSize, lines * pixelSize);
    }

    private void Push(in UiDrawCommand command)
    {
        if (CommandCount == _commands.Length)
            Array.Resize(ref _commands, _commands.Length * 2);
        _commands[CommandCount++] = command;
    }
}

public enum UiDrawKind
{
    Polygon,
    Text,
}

/// <summary>One recorded drawing call: a polygon (its points live in the recorder) or a text.</summary>
public readonly record struct UiDrawCommand(
    UiDrawKind Kind, Color Color, int FirstPoint, int PointCount, string? Text, Vector2 TopLeft, float PixelSize, float RotationDegrees);
