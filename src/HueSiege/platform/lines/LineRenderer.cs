using System.Numerics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Lines;

/// <summary>
/// A polyline through a list of points, in world space or in its object's space, of one width and
/// a color fading from the first point to the last. Fewer than two points draw nothing.
/// </summary>
public sealed class LineRenderer : Component, IDrawable
{
    public float Width = 0.1f;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White;

    /// <summary>Points are world positions; otherwise they follow the object's transform.</summary>
    public bool UseWorldSpace = true;

    private Vector3[] _positions = new Vector3[8];
    private Vector3[] _scratch = Array.Empty<Vector3>();
    private int _count;

    /// <summary>Number of points; growing it adds points at the origin.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Reserve(value);
            if (value > _count)
            {
                Array.Clear(_positions, _count, value - _count);
            }

            _count = value;
        }
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
    }

    /// <summary>Replaces every point with <paramref name="positions"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        Reserve(positions.Length);
        positions.CopyTo(_positions);
        _count = positions.Length;
    }

    /// <summary>The current points, valid until the next change.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    /// <summary>Forgets every point, so nothing is drawn.</summary>
    public void Clear() => _count = 0;

    public void Draw(DrawList drawList)
    {
        if (_count < 2)
        {
            return;
        }

        if (UseWorldSpace)
        {
            drawList.AddLine(_positions.AsSpan(0, _count), Width, StartColor, EndColor);
            return;
        }

        if (_scratch.Length < _count)
        {
            _scratch = new Vector3[_positions.Length];
        }

        Matrix4x4 world = SceneObject.WorldMatrix;
        for (int i = 0; i < _count; i++)
        {
            _scratch[i] = Vector3.Transform(_positions[i], world);
        }

        drawList.AddLine(_scratch.AsSpan(0, _count), Width, StartColor, EndColor);
    }

    private void Reserve(int count)
    {
        if (count > _positions.Length)
        {
            Array.Resize(ref _positions, Math.Max(count, _positions.Length * 2));
        }
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"line '{SceneObject?.Name}' has {_count} points");
        }
    }
}
