using System.Numerics;
using Quorvex.App;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Services;

namespace Quorvex.Core;

/// <summary>
/// The hint overlay: the cells of the hinted piece's colour light up where that piece belongs,
/// translucent, spinning in upside down at double size, settling in a quarter of a second, then pulsing.
/// It animates on the unscaled clock, so a paused game keeps showing the hint.
/// </summary>
public class HintOverlay : Component
{
    /// <summary>Sorting layer of the overlay: above placed pieces (−2), below pieces in the tray or the hand (0).</summary>
    public const int Layer = -1;

    /// <summary>The pulse's range: never as solid as a placed piece, never gone.</summary>
    public const float MaxAlpha = 0.6f;

    public const float MinAlpha = 0.25f;

    /// <summary>One overlay cell: a holder that is spun and scaled, with the cell's sprite inside.</summary>
    public static readonly Template HintCell = new("HintCell", (scene, parent) =>
    {
        var holder = new SceneObject(scene, "HintCell", parent);
        var sprite = new SceneObject(holder.Scene, "sprite", holder.Transform);
        var renderer = sprite.AddComponent<SpriteRenderer>();
        sprite.Transform.LocalScale = new Vector3(CellSprite.BlockScale);
        sprite.AddComponent<CellSprite>().Renderer = renderer;
        holder.SetActive(false);
        return holder;
    });

    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    public bool MapReady;
    public double StartHintTime;
    public CellKind ActiveHint = CellKind.Free;
    public readonly SceneObject?[,] Map = new SceneObject?[LevelMap.Size, LevelMap.Size];
    public Template CellTemplate = HintCell;

    private readonly CellKind[,] _parsed = LevelMap.NewGrid();
    private readonly CellSprite?[,] _cells = new CellSprite?[LevelMap.Size, LevelMap.Size];

    public void InitMap()
    {
        ActiveHint = CellKind.Free;
        if (MapReady)
        {
            return;
        }

        MapReady = true;
        for (int x = 0; x < LevelMap.Size; x++)
        {
            for (int y = 0; y < LevelMap.Size; y++)
            {
                var cell = PuzzleTemplates.Cell(CellTemplate, Transform, Services.Blocks);
                cell.Name = $"hint_{x}_{y}";
                cell.Transform.LocalPosition = new Vector3((x * LevelMap.CellSize) + 0.24f, (y * LevelMap.CellSize) + 0.24f, 0);
                Map[x, y] = cell;
                _cells[x, y] = cell.GetComponentInChildren<CellSprite>(includeInactive: true);
            }
        }
    }

    /// <summary>Prepares a hint cell of each colour cell's kind (and picture tile); false on an invalid map.</summary>
    public bool InitFromStr(string? map, string? picture)
    {
        InitMap();
        var tex = Services.Pictures.Get(picture);
        if (!LevelMap.TryParse(map.AsSpan(), _parsed))
        {
            return false;
        }

        for (int x = 0; x < LevelMap.Size; x++)
        {
            for (int y = 0; y < LevelMap.Size; y++)
            {
                var v = _parsed[x, y];
                Map[x, y]!.SetActive(false);
                var cell = _cells[x, y];
                if (cell == null)
                {
                    continue;
                }

                if ((uint)v > (uint)CellKind.Free)
                {
                    cell.SetType(v);
                    if (tex != null)
                    {
                        cell.SetTexture(x, y, 0.11111111f, tex);
                    }
                }
                else
                {
                    cell.SetType(CellKind.Free);
                }

                cell.SetOrderLayer(Layer);
            }
        }

        return true;
    }

    public bool ShowHint(CellKind kind)
    {
        ActiveHint = kind;
        StartHintTime = Clock.UnscaledTime + 0.06f;
        Context.Log.Debug("SATRT HINT= " + StartHintTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>
    /// Shows the cells of an earlier hint as they look once settled, still: a hint given back after a
    /// restart or a relaunch, under the one that animates.
    /// </summary>
    public void ShowSettled(CellKind kind, float alpha = MaxAlpha)
    {
        if (!MapReady || kind == CellKind.Free)
        {
            return;
        }

        for (int x = 0; x < LevelMap.Size; x++)
        {
            for (int y = 0; y < LevelMap.Size; y++)
            {
                var cell = _cells[x, y];
                if (cell == null || cell.GetType() != kind)
                {
                    continue;
                }

                var holder = Map[x, y]!;
                holder.SetActive(true);
                cell.SetAlpha(alpha);
                holder.Transform.LocalScale = Vector3.One;
                holder.Transform.LocalRotationZ = 0f;
            }
        }
    }

    public void HideHint()
    {
        ActiveHint = CellKind.Free;
        for (int x = 0; x < LevelMap.Size; x++)
        {
            for (int y = 0; y < LevelMap.Size; y++)
            {
                Map[x, y]?.SetActive(false);
            }
        }
    }

    public bool IsHintShown() => ActiveHint != CellKind.Free;

    /// <summary>True when no hint is up, or when the hinted piece lies exactly on the hinted cells.</summary>
    public bool CheckCurrentHint(CellKind[,] board)
    {
        if (ActiveHint == CellKind.Free || !MapReady)
        {
            return true;
        }

        for (int x = 0; x < LevelMap.Size; x++)
        {
            for (int y = 0; y < LevelMap.Size; y++)
            {
                if (_cells[x, y]?.GetType() == ActiveHint && board[x, y] != ActiveHint)
                {
                    return false;
                }
            }
        }

        return true;
    }

    protected override void Update()
    {
        if (ActiveHint == CellKind.Free || !MapReady)
        {
            return;
        }

        float t = (float)(Clock.UnscaledTime - StartHintTime);
        float k = Math.Clamp(4f * t, 0f, 1f);
        float angle = 180f + (180f * k);
        // Translucent from its first frame, so that a fresh hint never passes for a placed piece.
        float alpha = MinAlpha + ((MaxAlpha - MinAlpha) * MathF.Abs(MathF.Cos((1.5f * t) + 0.1f)));
        var scale = new Vector3(2f - k);
        for (int x = 0; x < LevelMap.Size; x++)
        {
            for (int y = 0; y < LevelMap.Size; y++)
            {
                var cell = _cells[x, y];
                if (cell == null || cell.GetType() != ActiveHint)
                {
                    continue;
                }

                var holder = Map[x, y]!;
                holder.SetActive(true);
                cell.SetAlpha(alpha);
                holder.Transform.LocalScale = scale;
                holder.Transform.LocalRotationZ = angle;
            }
        }
    }
}
