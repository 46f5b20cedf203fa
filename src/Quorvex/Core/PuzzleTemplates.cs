using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Levels;
using Quorvex.Puzzle;

namespace Quorvex.Core;

/// <summary>
/// The templates the puzzle is built from: "QuadBG", one grid cell (its sprite, its
/// <see cref="CellSprite"/> and an effect runner for the completion burst), and "Figure", one
/// piece (a <see cref="Piece"/> with the box collider it is hit-tested by).
/// </summary>
public static class PuzzleTemplates
{
    /// <summary>One grid cell, ready to be given its sprites (<see cref="Cell"/>), then tinted, retyped or given a picture tile.</summary>
    public static readonly Template QuadBG = new("QuadBG", (scene, parent) =>
    {
        var obj = new SceneObject(scene, "QuadBG", parent);
        var renderer = obj.AddComponent<SpriteRenderer>();
        obj.Transform.LocalScale = new Vector3(CellSprite.BlockScale);
        var cell = obj.AddComponent<CellSprite>();
        cell.Renderer = renderer;
        obj.AddComponent<EffectRunner>();
        return obj;
    });

    /// <summary>Sorting order of the board's background, below the placed pieces (−2) and their outlines.</summary>
    public const int BoardLayer = -3;

    /// <summary>A background cell of the board: "QuadBG" drawn beneath everything else of the puzzle.</summary>
    public static readonly Template BoardCell = new("QuadBG", (scene, parent) =>
    {
        var obj = parent != null ? QuadBG.Instantiate(parent) : QuadBG.Instantiate(scene);
        obj.GetComponent<CellSprite>()!.SetOrderLayer(BoardLayer);
        return obj;
    });

    /// <summary>An empty piece: cut from a level map by <see cref="Piece.InitFromStr(CellKind[,], CellKind, string?)"/>.</summary>
    public static readonly Template Piece = new("Figure", (scene, parent) =>
    {
        var obj = new SceneObject(scene, "Figure", parent);
        obj.AddComponent<BoxCollider2D>();
        obj.AddComponent<Piece>();
        return obj;
    });

    /// <summary>A copy of a cell template under <paramref name="parent"/> that draws with
    /// <paramref name="blocks"/>; a board or piece cell starts as the white block.</summary>
    public static SceneObject Cell(Template template, Transform parent, BlockSprites blocks)
    {
        var obj = template.Instantiate(parent);
        if (obj.GetComponentInChildren<CellSprite>(includeInactive: true) is { } cell)
        {
            cell.Blocks = blocks;
            if (cell.GameObject == obj && cell.Renderer is { } renderer)
            {
                renderer.Sprite = blocks.Get(CellKind.Wall);
            }
        }

        return obj;
    }
}
