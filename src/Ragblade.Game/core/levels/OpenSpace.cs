using System.Numerics;

namespace Ragblade.Game.Levels;

/// <summary>
/// The open space inside a level's walls and ceiling, on a grid of <see cref="Cell"/> squares,
/// and the part of it joined to the fighter's start: an enemy outside that part is closed in by
/// ground and can never be reached, so the level could never be won.
/// </summary>
public sealed class OpenSpace
{
    /// <summary>The grid's step: an opening at least this wide always lets the flood through.</summary>
    public const float Cell = 0.25f;

    /// <summary>How far over its feet a standing thing's middle is looked for.</summary>
    private const float Lift = 0.5f;

    private readonly LevelLayout _layout;
    private readonly int _columns;
    private readonly int _rows;
    private readonly bool[] _reached;

    private OpenSpace(LevelLayout layout)
    {
        _layout = layout;
        _columns = Math.Max(1, (int)MathF.Ceiling((layout.Right - layout.Left) / Cell));
        _rows = Math.Max(1, (int)MathF.Ceiling(layout.Top / Cell));
        _reached = new bool[_columns * _rows];
    }

    public static OpenSpace Of(LevelLayout layout)
    {
        var space = new OpenSpace(layout);
        space.Flood(space.Blocked());
        return space;
    }

    /// <summary>Whether a thing standing at <paramref name="feet"/> is joined to the fighter's start by open space.</summary>
    public bool Reaches(Vector2 feet) => Index(feet + new Vector2(0f, Lift)) is { } cell && _reached[cell];

    private bool[] Blocked()
    {
        var blocked = new bool[_columns * _rows];
        foreach (var piece in _layout.Ground)
        {
            var low = piece.Center - (piece.Size / 2f);
            var high = piece.Center + (piece.Size / 2f);
            var (c0, c1) = (Column(low.X), Column(high.X));
            var (r0, r1) = (Row(low.Y), Row(high.Y));
            for (var row = r0; row <= r1; row++)
            {
                for (var column = c0; column <= c1; column++)
                {
                    var centre = Centre(column, row);
                    if (centre.X > low.X && centre.X < high.X && centre.Y > low.Y && centre.Y < high.Y)
                    {
                        blocked[(row * _columns) + column] = true;
                    }
                }
            }
        }

        return blocked;
    }

    private void Flood(bool[] blocked)
    {
        if (Index(_layout.Spawn + new Vector2(0f, Lift)) is not { } start || blocked[start])
        {
            return;
        }

        var open = new Queue<int>();
        _reached[start] = true;
        open.Enqueue(start);
        while (open.TryDequeue(out var cell))
        {
            var (row, column) = Math.DivRem(cell, _columns);
            Visit(column > 0 ? cell - 1 : -1);
            Visit(column < _columns - 1 ? cell + 1 : -1);
            Visit(row > 0 ? cell - _columns : -1);
            Visit(row < _rows - 1 ? cell + _columns : -1);
        }

        void Visit(int next)
        {
            if (next >= 0 && !blocked[next] && !_reached[next])
            {
                _reached[next] = true;
                open.Enqueue(next);
            }
        }
    }

    private int Column(float x) => Math.Clamp((int)MathF.Floor((x - _layout.Left) / Cell), 0, _columns - 1);

    private int Row(float y) => Math.Clamp((int)MathF.Floor(y / Cell), 0, _rows - 1);

    private Vector2 Centre(int column, int row) => new(_layout.Left + ((column + 0.5f) * Cell), (row + 0.5f) * Cell);

    private int? Index(Vector2 at) =>
        at.X >= _layout.Left && at.X <= _layout.Right && at.Y >= 0f && at.Y <= _layout.Top
            ? (Row(at.Y) * _columns) + Column(at.X)
            : null;
}
