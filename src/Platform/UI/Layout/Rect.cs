using System.Numerics;

namespace Roamtown.Platform.UI;

/// <summary>An axis-aligned rectangle, y down: (X, Y) is the top-left corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public float XMax => X + Width;

    public float YMax => Y + Height;

    /// <summary>Edges count as inside on the top-left and outside on the bottom-right, so neighbours never share a point.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public Rect Scaled(float k) => new(X * k, Y * k, Width * k, Height * k);

    public override string ToString() => FormattableString.Invariant($"({X:0.##}, {Y:0.##}, {Width:0.##}×{Height:0.##})");
}
