using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Core;

/// <summary>
/// A band of light sweeping once across a solved picture, from its lower left to its upper right,
/// over the placed pieces' cells only, so the picture is seen whole and lit before it flies apart.
/// One white quad per cell, made once and reused.
/// </summary>
public sealed class BoardShine : Component
{
    /// <summary>Seconds the band takes to cross the picture.</summary>
    public const float SweepSeconds = 0.65f;

    /// <summary>Half the band's width, as a share of the picture's diagonal, and its brightest opacity.</summary>
    public const float BandHalfWidth = 0.16f;
    public const float PeakAlpha = 0.6f;

    /// <summary>Side of the white sprite in units: 4 pixels at 100 a unit.</summary>
    private const float WhiteSide = 0.04f;

    private Sprite? _white;
    private readonly List<SpriteRenderer> _quads = [];
    private readonly List<float> _place = [];
    private Board? _field;
    private double _start = double.NaN;
    private int _count;

    public bool IsSweeping => !double.IsNaN(_start);

    /// <summary>Starts the sweep over every cell of the pieces lying on <paramref name="field"/>.</summary>
    public void Sweep(Board field)
    {
        _field = field;
        _count = 0;
        _place.Clear();
        float span = MathF.Max(1e-3f, field.SizeX + field.SizeY);
        foreach (var piece in field.Pieces)
        {
            var t = piece.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var cell = t.GetChild(i);
                if (cell.GameObject.GetComponent<CellSprite>() == null)
                {
                    continue;
                }

                var local = field.Transform.InverseTransformPoint(cell.Position);
                var q = Quad(_count++);
                q.Transform.SetParent(cell, worldPositionStays: false);
                q.Transform.LocalPosition = new Vector3(0, 0, -0.01f);

                // As large as the cell's own sprite (a block, or a ninth of the picture), so the band has no seams.
                float side = cell.GameObject.GetComponent<SpriteRenderer>()?.Sprite?.Size.X ?? 1.28f;
                q.Transform.LocalScale = new Vector3(side / WhiteSide, side / WhiteSide, 1f);
                q.GameObject.SetActive(false);
                _place.Add((local.X + local.Y) / span);
            }
        }

        _start = Clock.Time;
    }

    /// <summary>Ends the sweep at once (the burst starts, the next level loads).</summary>
    public void Stop()
    {
        _start = double.NaN;
        for (int i = 0; i < _quads.Count; i++)
        {
            var q = _quads[i];
            if (!q.IsDestroyed)
            {
                q.GameObject.SetActive(false);
                q.Transform.SetParent(Transform, worldPositionStays: false);
            }
        }

        _count = 0;
    }

    protected override void Update()
    {
        if (double.IsNaN(_start) || _field == null)
        {
            return;
        }

        float t = (float)(Clock.Time - _start) / SweepSeconds;
        if (t >= 1f)
        {
            Stop();
            return;
        }

        // The band runs from just off the lower-left corner to just past the upper right.
        float band = -BandHalfWidth + (t * (1f + (2f * BandHalfWidth)));
        for (int i = 0; i < _count; i++)
        {
            var q = _quads[i];
            if (q.IsDestroyed)
            {
                continue;
            }

            float a = PeakAlpha * MathF.Max(0f, 1f - (MathF.Abs(_place[i] - band) / BandHalfWidth));
            q.Color = new Color(1f, 1f, 1f, a);
            q.GameObject.SetActive(a > 0.005f);
        }
    }

    protected override void OnDisable() => Stop();

    private SpriteRenderer Quad(int index)
    {
        while (_quads.Count <= index || _quads[index].IsDestroyed)
        {
            var obj = new SceneObject(GameObject.Scene, "shine", Transform);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = White();

            // Over the piece's cell and its outline, under nothing else of the board.
            r.SortingOrder = 2;
            obj.SetActive(false);
            if (index < _quads.Count)
            {
                _quads[index] = r;
            }
            else
            {
                _quads.Add(r);
            }
        }

        return _quads[index];
    }

    private Sprite White()
    {
        if (_white != null)
        {
            return _white;
        }

        var p = new Picture(4, 4) { Name = "shine_white" };
        p.FillRect(0, 0, 4, 4, Color.White);
        p.Apply();
        _white = Sprite.Whole(p, 100f);
        return _white;
    }
}
