using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Core;

/// <summary>
/// The templates the puzzle is built from: "QuadBG", one grid cell (its sprite, its
/// <see cref="EditorCell"/> and an effect runner for the completion burst), and "Figure", one
/// piece (a <see cref="Figure"/> with the box collider it is hit-tested by).
/// </summary>
public static class PuzzleTemplates
{
    /// <summary>One grid cell showing the white block, ready to be tinted, retyped or given a picture tile.</summary>
    public static readonly Template QuadBG = new("QuadBG", parent =>
    {
        var obj = NewObject("QuadBG", parent);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = BlockSprites.Get(CELL_MODE.CM_WALL);
        obj.Transform.LocalScale = new Vector3(EditorCell.BlockScale);
        var cell = obj.AddComponent<EditorCell>();
        cell.m_sprRender = renderer;
        obj.AddComponent<EffectProcMono>();
        return obj;
    });

    /// <summary>Sorting order of the board's background, below the placed pieces (−2) and their outlines.</summary>
    public const int BoardLayer = -3;

    /// <summary>A background cell of the board: "QuadBG" drawn beneath everything else of the puzzle.</summary>
    public static readonly Template BoardCell = new("QuadBG", parent =>
    {
        var obj = QuadBG.Instantiate(parent);
        obj.GetComponent<EditorCell>()!.SetOrderLayer(BoardLayer);
        return obj;
    });

    /// <summary>An empty piece: cut from a level map by <see cref="Figure.InitFromStr(CELL_MODE[,], CELL_MODE, string?)"/>.</summary>
    public static readonly Template Figure = new("Figure", parent =>
    {
        var obj = NewObject("Figure", parent);
        obj.AddComponent<BoxCollider2D>();
        obj.AddComponent<Figure>();
        return obj;
    });

    private static SceneObject NewObject(string name, Transform? parent) =>
        parent != null ? new SceneObject(parent.GameObject.Scene, name, parent) : new SceneObject(name);
}
