using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine.Scene;

namespace Quorvex.Core;

/// <summary>
/// The row of collected bonus pieces: each piece sits in a slot of its own, shrunk to fit, wide
/// pieces turned upright, spinning and bouncing in when it is awarded.
/// </summary>
public sealed class BonusPieceRow : Component
{
    public float Offset;

    /// <summary>Piece scale in the row: half size up to three cells long, longer ones shrunk to 1.5 cells of half size.</summary>
    public static float PieceScale(int cellsX, int cellsY)
    {
        int n = Math.Max(cellsX, cellsY);
        return n < 4 ? 0.5f : 1.5f / n;
    }

    public void AddPiece(Piece piece, bool fx)
    {
        int x = piece.CellSizeX, y = piece.CellSizeY;
        int m = Math.Min(x, y);
        float a = PieceScale(x, y);
        float r = x > y ? 90f : 0f;

        var slot = new SceneObject(GameObject.Scene, piece.GameObject.Name + "_p");
        slot.Transform.SetParent(Transform, worldPositionStays: true);
        float h = slot.Transform.LocalScale.X;
        float half = m * Piece.CellSize * 0.5f * a * h;
        slot.Transform.LocalPosition = new Vector3(Offset + half, 0, 0);

        piece.Transform.SetParent(slot.Transform, worldPositionStays: true);
        piece.Transform.LocalScale = new Vector3(a);
        piece.Transform.LocalPosition = new Vector3(-x * Piece.CellSize * 0.5f * a, -y * Piece.CellSize * 0.5f * a, 0);
        piece.ClearEffects();

        Offset += (2f * half) + (0.144f * a * h);
        if (!fx)
        {
            slot.Transform.LocalRotationZ = r;
            return;
        }

        var proc = EffectRunner.Of(slot);
        proc.AddEffect(new RotateZEffect(0f, r + 360f, 0.5f, true));
        proc.AddEffect(new ScaleEffect(4f * h, 0.8f * h, 0.3f, false));
        proc.AddEffect(new ScaleEffect(0.8f * h, h, 0.2f, true));
    }

    public int CountPieces() => Transform.ChildCount;

    public void Clear()
    {
        Offset = 0;
        while (Transform.ChildCount > 0)
        {
            var slot = Transform.GetChild(Transform.ChildCount - 1).GameObject;
            slot.Transform.SetParent(null, worldPositionStays: false);
            SceneObject.Destroy(slot);
        }
    }
}
